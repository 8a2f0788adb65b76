#!/usr/bin/python3
"""The steps of tools/fonts/make_fonts.sh that fontTools.subset does not do itself.

  pick-face  COLLECTION NAME         print the index of the face named NAME (PostScript
                                     name, e.g. NotoSansCJKsc-Regular) in a .ttc
  graft      FONT UNICODES OUT DONOR...
                                     copy glyphs for the wanted code points that FONT lacks
                                     from the first DONOR that has them (outlines,
                                     advance and cmap entry; composites are flattened)
  truetype   IN.otf OUT.ttf          turn CFF (cubic) outlines into glyf (quadratic)
                                     outlines, so the face reads like any other .ttf
  finish     FONTDIR CHARS.json      check every bundled face, write fonts.json and
                                     LICENSE-OFL.txt, list characters no face covers

Runs with Debian's /usr/bin/python3 and python3-fonttools.
"""

import json
import os
import sys

from fontTools.pens.boundsPen import BoundsPen
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.recordingPen import DecomposingRecordingPen
from fontTools.pens.transformPen import TransformPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

# The face every other face is measured against.
REFERENCE_FILE = "NotoSans-Regular.ttf"

# Tables that hold per-glyph hinting data; they would go stale once glyphs are
# added, and the game's rasteriser does not use them.
HINTING_TABLES = ("hdmx", "LTSH", "VDMX", "cvt ", "fpgm", "prep")

# What each bundled face is for. Its size scale comes from its capital H; for
# comparison a typical letter of its own script is also measured:
#   letter: a typical letter of the face's own script
#   latin:  the letter of the reference face it is compared with
#           ("H" = capital height; "x" for Thai, whose consonant bodies
#           correspond to the Latin lower-case body)
FACES = [
    {"id": "latin", "file": "NotoSans-Regular.ttf", "weight": "regular",
     "scripts": ["Latin", "Greek", "Cyrillic", "punctuation", "currency", "arrows", "symbols"],
     "blocks": {"Basic Latin": "U+0020-007E", "Latin-1 Supplement": "U+00A0-00FF",
                "Latin Extended-A": "U+0100-017F", "Latin Extended-B": "U+0180-024F",
                "Latin Extended Additional": "U+1E00-1EFF", "Greek": "U+0370-03FF",
                "Cyrillic": "U+0400-052F", "General Punctuation": "U+2000-206F",
                "Currency Symbols": "U+20A0-20CF", "Arrows": "U+2190-21FF",
                "Letterlike Symbols": "U+2100-214F", "Number Forms": "U+2150-218F",
                "Geometric Shapes": "U+25A0-25FF", "Miscellaneous Symbols (part)": "U+2600-26FF",
                "Dingbats (part)": "U+2700-27BF"},
     "letter": "H", "latin": "H"},
    {"id": "latin-bold", "file": "NotoSans-Bold.ttf", "weight": "bold",
     "scripts": ["Latin", "Greek", "Cyrillic", "punctuation", "currency", "arrows", "symbols"],
     "blocksLike": "latin", "letter": "H", "latin": "H", "latinFile": "NotoSans-Bold.ttf"},
    {"id": "cjk", "file": "NotoSansCJKsc-Regular.ttf", "weight": "regular",
     "scripts": ["Han (Simplified Chinese forms)", "CJK punctuation", "Basic Latin"],
     "blocks": {"Basic Latin": "U+0020-007E", "CJK Symbols and Punctuation": "U+3000-303F",
                "CJK Unified Ideographs": "U+4E00-9FFF",
                "Halfwidth and Fullwidth Forms": "U+FF00-FFEF"},
     "onlyUsedCharacters": True,
     "letter": "H", "latin": "H"},
    {"id": "arabic", "file": "NotoSansArabic-Regular.ttf", "weight": "regular",
     "scripts": ["Arabic", "Basic Latin (borrowed)"],
     "blocks": {"Arabic": "U+0600-06FF", "Arabic Supplement": "U+0750-077F",
                "Arabic Presentation Forms-A": "U+FB50-FDFF",
                "Arabic Presentation Forms-B": "U+FE70-FEFF"},
     "letter": "\u0627", "latin": "H"},
    {"id": "hebrew", "file": "NotoSansHebrew-Regular.ttf", "weight": "regular",
     "scripts": ["Hebrew", "Basic Latin (borrowed)"],
     "blocks": {"Hebrew": "U+0590-05FF", "Alphabetic Presentation Forms (Hebrew)": "U+FB1D-FB4F"},
     "letter": "\u05d4", "latin": "H"},
    {"id": "thai", "file": "NotoSansThai-Regular.ttf", "weight": "regular",
     "scripts": ["Thai", "Basic Latin (borrowed)"],
     "blocks": {"Thai": "U+0E00-0E7F"},
     "letter": "\u0e01", "latin": "x"},
    {"id": "devanagari", "file": "NotoSansDevanagari-Regular.ttf", "weight": "regular",
     "scripts": ["Devanagari", "Basic Latin (borrowed)"],
     "blocks": {"Devanagari": "U+0900-097F"},
     "letter": "\u0915", "latin": "H"},
]


def read_unicodes(path):
    cps = []
    with open(path, encoding="utf-8") as f:
        for line in f:
            line = line.split("#", 1)[0].strip()
            if not line:
                continue
            for part in line.replace(",", " ").split():
                part = part.upper().replace("U+", "")
                if "-" in part:
                    a, b = part.split("-")
                    cps.extend(range(int(a, 16), int(b, 16) + 1))
                else:
                    cps.append(int(part, 16))
    return sorted(set(cps))


def ranges_of(cps):
    """[0x20, 0x21, 0x22, 0x30] -> ["U+0020-0022", "U+0030"]"""
    out = []
    cps = sorted(cps)
    i = 0
    while i < len(cps):
        j = i
        while j + 1 < len(cps) and cps[j + 1] == cps[j] + 1:
            j += 1
        out.append("U+%04X" % cps[i] if i == j else "U+%04X-%04X" % (cps[i], cps[j]))
        i = j + 1
    return out


def drop_hinting_tables(font):
    for tag in HINTING_TABLES:
        if tag in font:
            del font[tag]


# --- pick-face -------------------------------------------------------------

def pick_face(collection, wanted):
    for i, face in enumerate(TTCollection(collection).fonts):
        if face["name"].getDebugName(6) == wanted:
            return i
    raise SystemExit("pick-face: no face named %s in %s" % (wanted, collection))


# --- graft -----------------------------------------------------------------

def _quadratic_glyph(glyph_set, name, scale):
    """Draw a donor glyph, flattened and with quadratic curves, as a glyf glyph."""
    rec = DecomposingRecordingPen(glyph_set)
    glyph_set[name].draw(rec)
    tt = TTGlyphPen(None)
    pen = Cu2QuPen(tt, max_err=1.0, reverse_direction=False)
    if scale != 1.0:
        pen = TransformPen(pen, (scale, 0, 0, scale, 0, 0))
    rec.replay(pen)
    return tt.glyph()


def graft(font_path, unicodes_path, out_path, donor_paths):
    font = TTFont(font_path, recalcTimestamp=False)
    if "glyf" not in font:
        raise SystemExit("graft: %s has no glyf table" % font_path)
    wanted = read_unicodes(unicodes_path)
    have = font.getBestCmap()
    missing = [cp for cp in wanted if cp not in have]
    donors = [TTFont(p) for p in donor_paths]
    upem = font["head"].unitsPerEm
    glyf = font["glyf"]
    hmtx = font["hmtx"]
    order = list(font.getGlyphOrder())
    taken = set(order)
    made = {}     # (donor index, donor glyph name) -> new glyph name
    added = {}    # code point -> new glyph name
    for cp in missing:
        for di, donor in enumerate(donors):
            dname = donor.getBestCmap().get(cp)
            if dname is None:
                continue
            key = (di, dname)
            if key not in made:
                scale = upem / donor["head"].unitsPerEm
                glyph = _quadratic_glyph(donor.getGlyphSet(), dname, scale)
                new = "uni%04X" % cp if cp <= 0xFFFF else "u%05X" % cp
                while new in taken:
                    new += ".g"
                taken.add(new)
                order.append(new)
                glyf.glyphs[new] = glyph
                glyph.recalcBounds(glyf)
                advance = round(donor["hmtx"][dname][0] * scale)
                hmtx.metrics[new] = (advance, getattr(glyph, "xMin", 0) if glyph.numberOfContours else 0)
                made[key] = new
            added[cp] = made[key]
            break
    font.setGlyphOrder(order)
    glyf.glyphOrder = order
    for table in font["cmap"].tables:
        if table.isUnicode() and table.format in (4, 12):
            for cp, name in added.items():
                if table.format == 12 or cp <= 0xFFFF:
                    table.cmap[cp] = name
    if "vmtx" in font:
        vadv = font["vhea"].advanceHeightMax if "vhea" in font else upem
        for name in made.values():
            font["vmtx"].metrics[name] = (vadv, 0)
    drop_hinting_tables(font)
    if added:
        font["OS/2"].recalcUnicodeRanges(font)
    font.save(out_path)
    still = [cp for cp in missing if cp not in added]
    sys.stderr.write("graft: %s: %d code points added from donors, %d wanted but found nowhere\n"
                     % (os.path.basename(out_path), len(added), len(still)))


# --- truetype ---------------------------------------------------------------

def to_truetype(in_path, out_path):
    """Rewrite a CFF-flavoured font with TrueType (glyf) outlines."""
    font = TTFont(in_path, recalcTimestamp=False)
    if "CFF " not in font:
        font.save(out_path)
        return
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyphs = {}
    for name in order:
        tt = TTGlyphPen(None)
        # CFF contours run counter-clockwise, TrueType ones clockwise.
        glyph_set[name].draw(Cu2QuPen(tt, max_err=1.0, reverse_direction=True))
        glyphs[name] = tt.glyph()
    font["loca"] = newTable("loca")
    glyf = font["glyf"] = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = glyphs
    del font["CFF "]
    if "VORG" in font:
        del font["VORG"]
    hmtx = font["hmtx"]
    for name, glyph in glyphs.items():
        glyph.recalcBounds(glyf)
        advance = hmtx[name][0]
        hmtx[name] = (advance, getattr(glyph, "xMin", 0) if glyph.numberOfContours else 0)
    maxp = font["maxp"] = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.numGlyphs = len(order)
    maxp.maxZones = 1
    for field in ("maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements",
                  "maxComponentDepth", "maxPoints", "maxContours", "maxCompositePoints",
                  "maxCompositeContours"):
        setattr(maxp, field, 0)
    post = font["post"]
    post.formatType = 3.0  # no glyph names: smaller, and nothing reads them
    for attr in ("extraNames", "mapping"):
        if hasattr(post, attr):
            delattr(post, attr)
    font["head"].glyphDataFormat = 0
    font.sfntVersion = "\0\1\0\0"
    font.save(out_path)  # maxp's point and contour maxima are recalculated on save


# --- finish: checks, manifest, licence --------------------------------------

def _glyph_box(font, ch):
    name = font.getBestCmap().get(ord(ch))
    if name is None:
        return None
    gs = font.getGlyphSet()
    pen = BoundsPen(gs)
    gs[name].draw(pen)
    return pen.bounds


def _check_face(path):
    """Load every table and draw every glyph; return the font (raises on damage)."""
    font = TTFont(path)
    for tag in font.keys():
        font[tag]  # decompile
    for tag in ("cmap", "head", "hhea", "hmtx", "maxp", "OS/2", "name", "post"):
        if tag not in font:
            raise SystemExit("finish: %s lacks its %s table" % (path, tag))
    if "glyf" not in font and "CFF " not in font:
        raise SystemExit("finish: %s has no outlines" % path)
    gs = font.getGlyphSet()
    for name in font.getGlyphOrder():
        gs[name].draw(BoundsPen(gs))
    return font


def _size_units(font):
    """What one pixel of font size spans when the size is set the way stb_truetype's
    ScaleForPixelHeight (and so Raylib's LoadFontEx) does it: hhea ascent - descent."""
    return font["hhea"].ascent - font["hhea"].descent


def _ofl_text():
    """The OFL 1.1 text as Debian ships it in the copyright file, unfolded."""
    src = "/usr/share/doc/fonts-noto-core/copyright"
    lines = open(src, encoding="utf-8").read().splitlines()
    start = lines.index("License: OFL-1.1", 1)
    # the stand-alone licence paragraph is the one followed by its text
    while not (lines[start] == "License: OFL-1.1" and start + 1 < len(lines)
               and lines[start + 1].strip() == "PREAMBLE"):
        start = lines.index("License: OFL-1.1", start + 1)
    body = []
    for line in lines[start + 1:]:
        if line and not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    # join the short folded lines back into paragraphs
    paras, cur = [], []
    for line in body:
        if line == "":
            if cur:
                paras.append(" ".join(cur))
                cur = []
        else:
            cur.append(line.strip())
    if cur:
        paras.append(" ".join(cur))
    return paras


def write_license(fontdir, fonts):
    import textwrap
    out = ["Licence of the bundled fonts", "============================", "",
           "The font files in this folder are subsets of Google's Noto fonts as packaged by",
           "Debian (fonts-noto-core, fonts-noto-cjk), cut down and partly merged by",
           "tools/fonts/make_fonts.sh. They are Modified Versions under the SIL Open Font",
           "License 1.1 below and are distributed under that licence only.", "",
           "Copyright notices, as carried in the fonts:", ""]
    for face in FACES:
        font = fonts[face["file"]]
        notice = font["name"].getDebugName(0) or ""
        out.append("  %s: %s" % (face["file"], notice))
    out += ["",
            "  Glyphs added to the faces above for symbols and arrows come from Noto Sans",
            "  Symbols, Noto Sans Symbols 2 and Noto Sans Math (Copyright Google LLC, same",
            "  licence); Latin glyphs added to the Arabic, Hebrew, Thai and Devanagari faces",
            "  come from Noto Sans.",
            "  Noto Sans CJK is derived from Adobe's Source Han Sans; its upstream notice",
            "  reserves the font name \"Source\", which these files do not use.", "",
            "-" * 78, "",
            "SIL OPEN FONT LICENSE", "Version 1.1 - 26 February 2007", ""]
    for para in _ofl_text():
        if para[:2] in ("1)", "2)", "3)", "4)", "5)"):
            out += textwrap.wrap(para, 78, subsequent_indent="   ")
        else:
            out += textwrap.wrap(para, 78)
        out.append("")
    with open(os.path.join(fontdir, "LICENSE-OFL.txt"), "w", encoding="utf-8") as f:
        f.write("\n".join(out).rstrip() + "\n")


def finish(fontdir, chars_json):
    fonts = {}
    for face in FACES:
        path = os.path.join(fontdir, face["file"])
        fonts[face["file"]] = _check_face(path)

    ref = fonts[REFERENCE_FILE]
    ref_units = _size_units(ref)
    ref_upem = ref["head"].unitsPerEm
    latin_height = {c: _glyph_box(ref, c)[3] for c in "Hx"}

    faces_out = []
    for face in FACES:
        font = fonts[face["file"]]
        units = _size_units(font)
        upem = font["head"].unitsPerEm
        lat_ref = fonts[face.get("latinFile", REFERENCE_FILE)]
        lat_units = _size_units(lat_ref)
        lat_upem = lat_ref["head"].unitsPerEm
        # Every face carries a Latin capital H (its own, or borrowed from Noto Sans).
        # Multiply the requested pixel size by capHeightScale when loading/drawing the
        # face, and its H comes out as tall as Noto Sans's H at that size.
        own_h = _glyph_box(font, "H")[3]
        cap_scale = (_glyph_box(lat_ref, "H")[3] / lat_units) / (own_h / units)
        # Same, for a renderer that sizes fonts by their em square instead.
        cap_scale_em = (_glyph_box(lat_ref, "H")[3] / lat_upem) / (own_h / upem)
        # The face's typical letter made as tall as the matching Latin letter.
        box = _glyph_box(font, face["letter"])
        if box is None:
            raise SystemExit("finish: %s lacks its reference letter %r" % (face["file"], face["letter"]))
        letter_h = box[3]
        target_h = _glyph_box(lat_ref, face["latin"])[3]
        letter_scale = (target_h / lat_units) / (letter_h / units)
        # The factor that just gives both faces the same em (Noto's own harmonisation).
        em_scale = (ref_upem / ref_units) / (upem / units)
        cmap = font.getBestCmap()
        blocks = face.get("blocks") or next(f["blocks"] for f in FACES if f["id"] == face["blocksLike"])
        hhea = font["hhea"]
        faces_out.append({
            "id": face["id"],
            "file": face["file"],
            "weight": face["weight"],
            "scripts": face["scripts"],
            "blocks": blocks,
            "onlyUsedCharacters": face.get("onlyUsedCharacters", False),
            "codepointCount": len(cmap),
            "glyphCount": len(font.getGlyphOrder()),
            "outlines": "TrueType" if "glyf" in font else "CFF",
            "unitsPerEm": upem,
            "ascent": hhea.ascent,
            "descent": hhea.descent,
            "lineGap": hhea.lineGap,
            "capHeight": round(own_h, 1),
            "capHeightScale": round(cap_scale, 4),
            "capHeightScaleEmSizing": round(cap_scale_em, 4),
            "referenceLetter": face["letter"],
            "referenceLetterHeight": round(letter_h, 1),
            "matchedToLatin": face["latin"],
            "letterHeightScale": round(letter_scale, 4),
            "emScale": round(em_scale, 4),
            "codepoints": ranges_of(cmap),
        })

    manifest = {
        "about": "Bundled font faces of Inkstep, made by tools/fonts/make_fonts.sh. "
                 "A font size S in pixels means hhea ascent - descent = S pixels, which is how "
                 "Raylib's LoadFontEx sizes a face. capHeightScale: load/draw this face at "
                 "S * capHeightScale and its capital H is as tall as Noto Sans's H at size S "
                 "(every face carries Latin, its own or borrowed from Noto Sans). "
                 "letterHeightScale: the same for the face's typical letter (referenceLetter) "
                 "against the Latin letter matchedToLatin, for comparison. emScale: gives the face "
                 "the same em as Noto Sans. capHeightScaleEmSizing: capHeightScale for a renderer "
                 "that sizes faces by the em square instead.",
        "reference": {"file": REFERENCE_FILE, "sizeUnits": ref_units, "unitsPerEm": ref_upem,
                      "capHeight": latin_height["H"], "xHeight": latin_height["x"]},
        "faces": faces_out,
    }
    with open(os.path.join(fontdir, "fonts.json"), "w", encoding="utf-8") as f:
        json.dump(manifest, f, ensure_ascii=False, indent=2)
        f.write("\n")

    write_license(fontdir, fonts)

    # Coverage of the gathered texts.
    with open(chars_json, encoding="utf-8") as f:
        used = json.load(f)["chars"]
    cmaps = {face["id"]: fonts[face["file"]].getBestCmap() for face in FACES}
    invisible = {0x200B, 0x200C, 0x200D, 0x200E, 0x200F, 0x2060, 0xFEFF, 0xFE0F, 0xFE0E}
    uncovered = [ch for ch in used if ord(ch) not in invisible
                 and not any(ord(ch) in cm for cm in cmaps.values())]
    sys.stderr.write("finish: %d faces checked, %d characters used by the texts, %d not covered\n"
                     % (len(FACES), len(used), len(uncovered)))
    for ch in uncovered:
        sys.stderr.write("  not covered: U+%04X %s  (used in %s)\n" % (ord(ch), ch, ", ".join(used[ch])))
    for face in faces_out:
        sys.stderr.write("  %-32s %6d code points  capHeightScale %.4f  letterHeightScale %.4f  emScale %.4f\n"
                         % (face["file"], face["codepointCount"], face["capHeightScale"],
                            face["letterHeightScale"], face["emScale"]))
    return 0


def main(argv):
    if not argv:
        sys.stderr.write(__doc__)
        return 2
    cmd, args = argv[0], argv[1:]
    if cmd == "pick-face" and len(args) == 2:
        print(pick_face(*args))
    elif cmd == "graft" and len(args) >= 4:
        graft(args[0], args[1], args[2], args[3:])
    elif cmd == "truetype" and len(args) == 2:
        to_truetype(*args)
    elif cmd == "finish" and len(args) == 2:
        return finish(*args)
    else:
        sys.stderr.write(__doc__)
        return 2
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
