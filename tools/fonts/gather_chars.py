#!/usr/bin/python3
"""Collect every non-ASCII character that Inkstep's texts use.

Sources:
  * every .json, .txt, .html, .htm, .md, .xml and .csv file under assets/
    (except assets/fonts/ and assets/audio/, which only describe the tools'
    own output);
  * the string and character literals of every src/**/*.cs file (comments
    and identifiers are skipped, escapes such as \\u4E00 are decoded).

A small fixed set is always added, so the HUD texts render even before any
text file mentions them (see ALWAYS below).

Writes:
  --unicodes FILE   one "U+XXXX" per line, sorted: input for
                    `python3 -m fontTools.subset --unicodes-file=FILE`
  --report FILE     JSON: {"chars": {"<char>": ["<first files that use it>", ...]}}
                    used later to check that the bundled faces cover them all

Standard library only, so it runs with Debian's /usr/bin/python3.
"""

import argparse
import html
import json
import os
import re
import sys

# Characters that must always be in the bundled faces: the level caption and
# the two dialogue buttons of the HUD, and the digits.
ALWAYS = "关卡好取消0123456789"

ASSET_EXTENSIONS = {".json", ".txt", ".html", ".htm", ".md", ".xml", ".csv"}
SKIPPED_ASSET_DIRS = {os.path.join("assets", "fonts"), os.path.join("assets", "audio")}
SKIPPED_SOURCE_DIRS = {"bin", "obj"}
MAX_SOURCES_PER_CHAR = 5

_JSON_ESCAPE = re.compile(r"\\u([0-9a-fA-F]{4})")
_STRING_START = re.compile(r'(\$*@?\$*)("+)')


def _wanted(ch):
    """Non-ASCII, printable-ish characters (controls and lone surrogates are dropped)."""
    cp = ord(ch)
    if cp < 0x80:
        return False
    if 0x80 <= cp < 0xA0 or 0xD800 <= cp <= 0xDFFF:
        return False
    return True


def _combine_surrogates(text):
    """Turn surrogate pairs left by \\uD83D\\uDE00-style escapes into one character."""
    out = []
    i = 0
    while i < len(text):
        c = text[i]
        if 0xD800 <= ord(c) <= 0xDBFF and i + 1 < len(text) and 0xDC00 <= ord(text[i + 1]) <= 0xDFFF:
            out.append(chr(0x10000 + ((ord(c) - 0xD800) << 10) + (ord(text[i + 1]) - 0xDC00)))
            i += 2
            continue
        out.append(c)
        i += 1
    return "".join(out)


def _json_strings(value):
    if isinstance(value, str):
        yield value
    elif isinstance(value, dict):
        for k, v in value.items():
            yield k
            yield from _json_strings(v)
    elif isinstance(value, list):
        for v in value:
            yield from _json_strings(v)


def texts_of_asset(path):
    with open(path, "r", encoding="utf-8-sig", errors="replace") as f:
        raw = f.read()
    ext = os.path.splitext(path)[1].lower()
    if ext == ".json":
        try:
            return list(_json_strings(json.loads(raw)))
        except ValueError:
            # Not valid JSON: still read it, decoding \uXXXX escapes by hand.
            return [_combine_surrogates(_JSON_ESCAPE.sub(lambda m: chr(int(m.group(1), 16)), raw))]
    if ext in (".html", ".htm", ".xml"):
        return [html.unescape(raw)]
    return [raw]


# --- C# literals ---------------------------------------------------------

def _decode_cs_escapes(body):
    out = []
    i = 0
    n = len(body)
    simple = {"'": "'", '"': '"', "\\": "\\", "0": "\0", "a": "\a", "b": "\b",
              "f": "\f", "n": "\n", "r": "\r", "t": "\t", "v": "\v", "e": "\x1b"}
    while i < n:
        c = body[i]
        if c != "\\" or i + 1 >= n:
            out.append(c)
            i += 1
            continue
        e = body[i + 1]
        if e == "u" and re.match(r"[0-9a-fA-F]{4}", body[i + 2:i + 6]):
            out.append(chr(int(body[i + 2:i + 6], 16)))
            i += 6
        elif e == "U" and re.match(r"[0-9a-fA-F]{8}", body[i + 2:i + 10]):
            cp = int(body[i + 2:i + 10], 16)
            out.append(chr(cp) if cp <= 0x10FFFF else "")
            i += 10
        elif e == "x":
            m = re.match(r"[0-9a-fA-F]{1,4}", body[i + 2:i + 6])
            if m:
                out.append(chr(int(m.group(0), 16)))
                i += 2 + len(m.group(0))
            else:
                i += 2
        else:
            out.append(simple.get(e, e))
            i += 2
    return _combine_surrogates("".join(out))


def cs_literals(src):
    """Yield the text of every string and character literal in C# source."""
    i = 0
    n = len(src)
    while i < n:
        c = src[i]
        # comments
        if src.startswith("//", i):
            j = src.find("\n", i)
            i = n if j < 0 else j + 1
            continue
        if src.startswith("/*", i):
            j = src.find("*/", i + 2)
            i = n if j < 0 else j + 2
            continue
        # string prefixes: $, @, $@, @$, $$ (raw interpolated), u8 suffix is ASCII
        m = _STRING_START.match(src, i) if c in '$@"' else None
        if m:
            prefix, quotes = m.group(1), m.group(2)
            start = i + len(prefix)
            if "@" in prefix:
                # verbatim: "" is an escaped quote
                j = start + 1
                buf = []
                while j < n:
                    if src[j] == '"':
                        if j + 1 < n and src[j + 1] == '"':
                            buf.append('"')
                            j += 2
                            continue
                        break
                    buf.append(src[j])
                    j += 1
                yield "".join(buf)
                i = j + 1
                continue
            if len(quotes) >= 3:
                # raw string literal: ends at the same run of quotes
                q = len(quotes)
                # a run of exactly 2 quotes is an empty regular string, handled below
                end = src.find('"' * q, start + q)
                if end < 0:
                    end = n
                yield src[start + q:end]
                i = end + q
                continue
            # regular (possibly interpolated) string
            j = start + 1
            while j < n and src[j] != '"' and src[j] != "\n":
                j += 2 if src[j] == "\\" else 1
            yield _decode_cs_escapes(src[start + 1:j])
            i = j + 1
            continue
        if c == "'":
            j = i + 1
            while j < n and src[j] != "'" and src[j] != "\n":
                j += 2 if src[j] == "\\" else 1
            yield _decode_cs_escapes(src[i + 1:j])
            i = j + 1
            continue
        i += 1


def texts_of_source(path):
    with open(path, "r", encoding="utf-8-sig", errors="replace") as f:
        return list(cs_literals(f.read()))


# --- walking -------------------------------------------------------------

def walk(root, top, keep):
    base = os.path.join(root, top)
    for dirpath, dirnames, filenames in os.walk(base):
        rel_dir = os.path.relpath(dirpath, root)
        dirnames[:] = sorted(d for d in dirnames
                             if os.path.join(rel_dir, d) not in SKIPPED_ASSET_DIRS
                             and not (top == "src" and d in SKIPPED_SOURCE_DIRS))
        for name in sorted(filenames):
            if keep(name):
                yield os.path.join(rel_dir, name)


def gather(root):
    """Return {char: [relative paths of the first files using it]}."""
    found = {}

    def add(text, where):
        for ch in text:
            if _wanted(ch):
                places = found.setdefault(ch, [])
                if where not in places and len(places) < MAX_SOURCES_PER_CHAR:
                    places.append(where)

    for rel in walk(root, "assets", lambda n: os.path.splitext(n)[1].lower() in ASSET_EXTENSIONS):
        for t in texts_of_asset(os.path.join(root, rel)):
            add(t, rel)
    for rel in walk(root, "src", lambda n: n.endswith(".cs")):
        for t in texts_of_source(os.path.join(root, rel)):
            add(t, rel)
    for ch in ALWAYS:
        found.setdefault(ch, []).append("(always included)")
    return found


def main(argv):
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--root", default=os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."),
                    help="repository root (default: two levels above this script)")
    ap.add_argument("--unicodes", help="write U+XXXX lines here")
    ap.add_argument("--report", help="write a JSON report here")
    args = ap.parse_args(argv)

    found = gather(os.path.abspath(args.root))
    ordered = sorted(found, key=ord)
    if args.unicodes:
        with open(args.unicodes, "w", encoding="ascii") as f:
            f.write("# characters used by the game's texts, gathered by tools/fonts/gather_chars.py\n")
            for ch in ordered:
                f.write("U+%04X\n" % ord(ch))
    if args.report:
        with open(args.report, "w", encoding="utf-8") as f:
            json.dump({"chars": {ch: found[ch] for ch in ordered}}, f, ensure_ascii=False, indent=1)
    if not args.unicodes and not args.report:
        sys.stdout.write("".join(ordered) + "\n")
    sys.stderr.write("gather_chars: %d distinct characters (ASCII left out; %d always included)\n"
                     % (len(ordered), len(set(ALWAYS))))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
