#!/usr/bin/env bash
# One 1024×768 photo-like picture (made by `tessera-palette generate photo`, the same every run)
# reduced to 16 colours by our k-means, scikit-learn's KMeans, pngquant and ImageMagick, timed
# in interleaved rounds; then a 64×64 picture's whole command timed with hyperfine. Prints the
# figures and ratios and writes photo-results.md beside this script.
set -euo pipefail
source "$(dirname "$0")/common.sh"
"$cli" generate photo 1024x768 "$out/photo.png"
"$cli" generate art 64 "$out/art64.png"
/usr/bin/python3 "$here/photo.py" --cli "$cli" --build "$build" --photo "$out/photo.png" --small "$out/art64.png" \
  --work "$out" --out "$here/photo-results.md" "$@"
