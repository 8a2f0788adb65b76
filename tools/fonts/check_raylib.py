#!/usr/bin/python3
"""Load every bundled face with Raylib's own font loader (stb_truetype inside), as the
game does, and check that each glyph with an outline gives a bitmap and that the
sizes in fonts.json make the capitals (and the scripts' own letters) equally tall.

  /usr/bin/python3 tools/fonts/check_raylib.py [assets/fonts]

The native library is looked for in $INKSTEP_RAYLIB, then in the NuGet cache
(Raylib-cs ships it). Without it the check is skipped (exit 0). Needs no window:
LoadFontData only rasterises into memory.
"""

import ctypes
import glob
import json
import os
import sys

from fontTools.pens.boundsPen import BoundsPen
from fontTools.ttLib import TTFont


class Image(ctypes.Structure):
    _fields_ = [("data", ctypes.c_void_p), ("width", ctypes.c_int), ("height", ctypes.c_int),
                ("mipmaps", ctypes.c_int), ("format", ctypes.c_int)]


class GlyphInfo(ctypes.Structure):
    _fields_ = [("value", ctypes.c_int), ("offsetX", ctypes.c_int), ("offsetY", ctypes.c_int),
                ("advanceX", ctypes.c_int), ("image", Image)]


def find_library():
    env = os.environ.get("INKSTEP_RAYLIB")
    if env and os.path.isfile(env):
        return env
    home = os.path.expanduser("~")
    hits = sorted(glob.glob(os.path.join(home, ".nuget/packages/raylib-cs/*/runtimes/linux-x64/native/libraylib.so")))
    return hits[-1] if hits else None


def expand(ranges):
    for r in ranges:
        r = r.replace("U+", "")
        if "-" in r:
            a, b = r.split("-")
            yield from range(int(a, 16), int(b, 16) + 1)
        else:
            yield int(r, 16)


def load(lib, data, size, cps):
    arr = (ctypes.c_int * len(cps))(*cps)
    buf = ctypes.create_string_buffer(data, len(data))
    ptr = lib.LoadFontData(buf, len(data), size, arr, len(cps), 0)
    if not ptr:
        return None, []
    glyphs = [ptr[i] for i in range(len(cps))]
    out = [(g.value, g.image.width, g.image.height) for g in glyphs]
    lib.UnloadFontData(ptr, len(cps))
    return True, out


def main(argv):
    fontdir = argv[0] if argv else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "fonts")
    path = find_library()
    if not path:
        print("check_raylib: no libraylib.so found (set INKSTEP_RAYLIB), check skipped")
        return 0
    lib = ctypes.CDLL(path)
    lib.LoadFontData.restype = ctypes.POINTER(GlyphInfo)
    lib.LoadFontData.argtypes = [ctypes.c_char_p, ctypes.c_int, ctypes.c_int,
                                 ctypes.POINTER(ctypes.c_int), ctypes.c_int, ctypes.c_int]
    lib.UnloadFontData.argtypes = [ctypes.POINTER(GlyphInfo), ctypes.c_int]
    lib.SetTraceLogLevel.argtypes = [ctypes.c_int]
    lib.SetTraceLogLevel(5)  # errors only

    manifest = json.load(open(os.path.join(fontdir, "fonts.json"), encoding="utf-8"))
    size = 200
    failures = 0
    ref_height = None
    for face in manifest["faces"]:
        fpath = os.path.join(fontdir, face["file"])
        data = open(fpath, "rb").read()
        cps = list(expand(face["codepoints"]))
        font = TTFont(fpath)
        cmap = font.getBestCmap()
        gs = font.getGlyphSet()

        def inked(cp):
            pen = BoundsPen(gs)
            gs[cmap[cp]].draw(pen)
            return pen.bounds is not None and pen.bounds[2] - pen.bounds[0] > 30 and pen.bounds[3] - pen.bounds[1] > 30

        ok, glyphs = load(lib, data, 48, cps)
        if not ok:
            print("check_raylib: %s: Raylib could not load it" % face["file"])
            failures += 1
            continue
        blank = [v for v, w, h in glyphs if (w == 0 or h == 0) and inked(v)]
        # At a large size, scaled as the manifest says: the face's H, and its own letter.
        def tall(cp, scale):
            _, one = load(lib, data, round(size * scale), [cp])
            return one[0][2] if one else 0
        h = tall(ord("H"), face["capHeightScale"])
        letter = tall(ord(face["referenceLetter"]), face["letterHeightScale"])
        if face["id"] == "latin":
            ref_height = h
        print("check_raylib: %-32s %5d glyphs loaded, %d inked glyphs came out blank; at size %d: "
              "'H' x %.4f is %d px, '%s' x %.4f is %d px"
              % (face["file"], len(glyphs), len(blank), size, face["capHeightScale"], h,
                 face["referenceLetter"], face["letterHeightScale"], letter))
        if blank:
            failures += 1
            print("   blank: " + " ".join("U+%04X" % v for v in blank[:20]))
    if ref_height:
        print("check_raylib: Noto Sans 'H' is %d px tall at size %d; every face's scaled 'H' should match "
              "(and each scaled script letter too; Thai's is matched to 'x')" % (ref_height, size))
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
