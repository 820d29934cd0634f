#!/usr/bin/env bash
# Palette reduction of generated pixel art and gradients, 32² to 512², side by side with
# scikit-learn's KMeans, pngquant and ImageMagick; writes results.md beside this script.
set -euo pipefail
source "$(dirname "$0")/common.sh"
/usr/bin/python3 "$here/bench.py" --cli "$cli" --build "$build" --out "$here/results.md" "$@"
