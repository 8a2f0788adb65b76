#!/usr/bin/env bash
# Retakes the README's pictures with the program itself, in a virtual display, each on a fresh data folder.
# Usage: tools/screenshots/take.sh [output folder, default docs/screenshots]
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-docs/screenshots}"
mkdir -p "$out"
dotnet build src/Inkstep.Desktop -v q -nologo >/dev/null
program=src/Inkstep.Desktop/bin/Debug/net10.0/inkstep.dll
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT

shot() {   # name, then the program's options
  local name="$1"; shift
  local data="$scratch/$name"
  mkdir -p "$data"
  xvfb-run -a -s "-screen 0 1200x2000x24" dotnet "$program" --data-dir "$data" --seed 3 --screenshot "$out/$name.png" "$@" >/dev/null
  echo "$out/$name.png"
}

seen="--store-set cons=int:1"
shot play      --scene GamePlay $seen --store-set CurLevel=int:7 --autoplay --frames 75
shot map       --scene LevelMap $seen --store-set CurLevel=int:7 --frames 90
shot pen-shop  --scene PenShop  $seen --store-set Gems=int:350 --frames 60
shot consent   --frames 150
shot key-boxes --scene GamePlay $seen --store-set CurLevel=int:3 --store-set Keys=int:2 --autoplay --frames 182
shot comfort   --scene GamePlay $seen --store-set CurLevel=int:9 --store-set A11yPalette=int:1 --store-set A11yContrast=int:1 --store-set HintButton=int:1 --autoplay --frames 75
