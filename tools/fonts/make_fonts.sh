#!/usr/bin/env bash
# Cut the font faces Inkstep bundles out of Debian's Noto fonts and write them,
# with their manifest (fonts.json) and licence, into assets/fonts/.
#
#   bash tools/fonts/make_fonts.sh
#
# Needs the Debian packages python3-fonttools, fonts-noto-core and fonts-noto-cjk
# (installed here with apt-get when missing and running as root).
#
# The Chinese face keeps only the characters the game's texts use, so run this
# again whenever texts under assets/ or string literals in src/ change.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/assets/fonts"
py=/usr/bin/python3
noto=/usr/share/fonts/truetype/noto
cjk_collection=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
cjk_face=NotoSansCJKsc-Regular

need=()
"$py" -c 'import fontTools.subset' 2>/dev/null || need+=(python3-fonttools)
[ -f "$noto/NotoSans-Regular.ttf" ] || need+=(fonts-noto-core)
[ -f "$cjk_collection" ] || need+=(fonts-noto-cjk)
if [ "${#need[@]}" -gt 0 ]; then
    if [ "$(id -u)" -eq 0 ]; then
        apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
    else
        echo "make_fonts: please install: ${need[*]}" >&2
        exit 1
    fi
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

subset() { "$py" -m fontTools.subset "$@"; }

# Options shared by every face: keep the layout features a shaper needs, the
# glyph metrics (hmtx, hhea, OS/2 are always kept), all name records (they carry
# the licence), a visible .notdef box; drop hinting, which the game's
# rasteriser (stb_truetype) does not use.
common=(--no-hinting --notdef-outline --name-IDs='*' --drop-tables+=DSIG)

# Ranges ------------------------------------------------------------------

# Latin, Greek, Cyrillic and the common signs. Whatever Noto Sans lacks of
# these (arrows, check marks, stars, shapes) is taken from Noto Sans Symbols,
# Symbols 2 and Math.
latin="U+0020-007E,U+00A0-024F,U+02B0-02FF,U+0300-036F,U+0370-03FF,U+0400-052F"
latin+=",U+1E00-1EFF,U+2000-206F,U+2070-209F,U+20A0-20CF,U+2100-214F,U+2150-218F"
latin+=",U+2190-21FF,U+2212,U+2215,U+2219,U+221E,U+2248,U+2260,U+2264,U+2265"
latin+=",U+25A0-25FF,U+2600-2606,U+2610-2612,U+263A-263C,U+2660-2667,U+2669-266F"
latin+=",U+2713-2718,U+2726-272A,U+2764,U+FFFD"
# Borrowed from Noto Sans into the Arabic, Hebrew, Thai and Devanagari faces, so
# a label in one of those languages can show digits, Latin words and
# punctuation with a single face.
borrowed="U+0020-007E,U+00A0-00FF,U+2010-2027,U+2030-203A,U+20AC"
# Whole blocks of the smaller scripts, so later texts in them are covered.
arabic="U+0600-06FF,U+0750-077F,U+FB50-FDFF,U+FE70-FEFF,U+200C-200F,U+25CC"
hebrew="U+0590-05FF,U+FB1D-FB4F,U+20AA,U+200C-200F,U+25CC"
thai="U+0E00-0E7F,U+200B-200F,U+25CC"
devanagari="U+0900-097F,U+A8E0-A8FF,U+20B9,U+200B-200D,U+25CC"

as_lines() { tr ',' '\n' <<<"$1"; }

# Characters used by the texts ---------------------------------------------
"$py" "$here/gather_chars.py" --root "$root" --unicodes "$work/used.txt" --report "$work/used.json"

# Latin faces ---------------------------------------------------------------
{ as_lines "$latin"; grep -v '^#' "$work/used.txt"; } >"$work/latin.txt"
for style in Regular Bold; do
    subset "$noto/NotoSans-$style.ttf" "${common[@]}" \
        --unicodes-file="$work/latin.txt" --output-file="$work/NotoSans-$style.ttf"
    if [ "$style" = Bold ]; then
        donors=("$noto/NotoSansSymbols-Bold.ttf" "$noto/NotoSansSymbols2-Regular.ttf" "$noto/NotoSansMath-Regular.ttf")
    else
        donors=("$noto/NotoSansSymbols-Regular.ttf" "$noto/NotoSansSymbols2-Regular.ttf" "$noto/NotoSansMath-Regular.ttf")
    fi
    "$py" "$here/font_steps.py" graft "$work/NotoSans-$style.ttf" "$work/latin.txt" \
        "$out/NotoSans-$style.ttf" "${donors[@]}"
done

# Chinese face: only the characters in use, plus ASCII --------------------
# Raylib reads only the first face of a .ttc collection, so the SC face is
# cut out into a file of its own; its CFF outlines are then rewritten as
# TrueType outlines like those of the other faces.
index="$("$py" "$here/font_steps.py" pick-face "$cjk_collection" "$cjk_face")"
{ as_lines "U+0020-007E"; grep -v '^#' "$work/used.txt"; } >"$work/cjk.txt"
subset "$cjk_collection" --font-number="$index" "${common[@]}" --desubroutinize \
    --unicodes-file="$work/cjk.txt" --output-file="$work/$cjk_face.otf"
"$py" "$here/font_steps.py" truetype "$work/$cjk_face.otf" "$out/$cjk_face.ttf"

# Arabic, Hebrew, Thai, Devanagari: whole blocks, plus borrowed Latin -------
as_lines "$borrowed" >"$work/borrowed.txt"
for pair in Arabic:"$arabic" Hebrew:"$hebrew" Thai:"$thai" Devanagari:"$devanagari"; do
    script="${pair%%:*}"
    ranges="${pair#*:}"
    subset "$noto/NotoSans$script-Regular.ttf" "${common[@]}" \
        --unicodes="$ranges,$borrowed" --output-file="$work/NotoSans$script-Regular.ttf"
    "$py" "$here/font_steps.py" graft "$work/NotoSans$script-Regular.ttf" "$work/borrowed.txt" \
        "$out/NotoSans$script-Regular.ttf" "$noto/NotoSans-Regular.ttf"
done

# Checks, manifest, licence --------------------------------------------------
"$py" "$here/font_steps.py" finish "$out" "$work/used.json"

# If the Raylib library from the NuGet cache is at hand, load every face the way
# the game will, as a last check.
"$py" "$here/check_raylib.py" "$out" || exit 1

du -ch "$out"/*.ttf | tail -n 1 | sed 's/total/make_fonts: total size of the faces/'
