#!/usr/bin/env bash
# Shows a screenshot as a red-green colour-blind player sees it, to check that nothing is told by colour alone.
#   tools/colour-vision.sh SHOT.png [OUT-DIR]   writes SHOT-deuteranopia.png and SHOT-protanopia.png
# The colour matrices are Machado, Oliveira and Fernandes (2009) at full severity, applied to linear RGB.
# Needs ImageMagick (convert).
set -euo pipefail
shot=${1:-}
if [[ -z "$shot" || ! -f "$shot" ]]; then
  sed -n '2,5p' "$0" | sed 's/^# \{0,1\}//'
  exit 2
fi
out=${2:-$(dirname "$shot")}
mkdir -p "$out"
base=$(basename "${shot%.*}")
simulate() {
  convert "$shot" -colorspace RGB -color-matrix "$2" -colorspace sRGB "$out/$base-$1.png"
  echo "$out/$base-$1.png"
}
simulate deuteranopia "0.367322 0.860646 -0.227968  0.280085 0.672501 0.047413  -0.011820 0.042940 0.968881"
simulate protanopia "0.152286 1.052583 -0.204868  0.114503 0.786281 0.099216  -0.003882 -0.048116 1.051998"
