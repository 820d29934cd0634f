#!/usr/bin/env bash
# Palette reduction side by side with scikit-learn's KMeans, pngquant and ImageMagick.
# Installs the outside tools when missing (as root with apt), builds the palette CLI, runs
# bench.py and writes results.md beside this script.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"

need=()
/usr/bin/python3 -c 'import sklearn, PIL, threadpoolctl' 2>/dev/null || need+=(python3-sklearn python3-pil python3-threadpoolctl)
command -v pngquant >/dev/null 2>&1 || need+=(pngquant)
[ -x /usr/bin/convert ] || need+=(imagemagick)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "run.sh: installing ${need[*]}"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "run.sh: missing ${need[*]}; install them first" >&2
    exit 1
  fi
fi

# A native build for this processor starts in milliseconds like the other tools; without the
# native toolchain the ordinary build is timed instead.
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
if dotnet publish "$root/tools/Tessera.PaletteCli" -c Release -r linux-x64 -nologo -v q -o "$out/aot" \
     -p:PublishAot=true -p:IlcInstructionSet=native -p:TreatWarningsAsErrors=false -p:SuppressTrimAnalysisWarnings=true >/dev/null 2>&1; then
  cli="$out/aot/tessera-palette"
  build="native (ahead of time, this processor's instruction set)"
else
  dotnet build "$root/tools/Tessera.PaletteCli" -c Release -nologo -v q >/dev/null
  cli="$root/tools/Tessera.PaletteCli/bin/Release/net10.0/tessera-palette"
  build="JIT (no native toolchain)"
fi
echo "run.sh: palette CLI build: $build"

# The OpenBLAS overrides some machines set slow a current numpy down; the benchmark runs without them.
env -u OPENBLAS_CORETYPE -u OPENBLAS_L2_SIZE /usr/bin/python3 "$here/bench.py" --cli "$cli" --build "$build" --out "$here/results.md" "$@"
