# Shared by the palette benchmarks: installs the outside tools when missing (as root with apt) and
# builds the palette CLI ahead of time for this processor. Source it; it sets $cli and $build.
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"

need=()
/usr/bin/python3 -c 'import sklearn, PIL, threadpoolctl' 2>/dev/null || need+=(python3-sklearn python3-pil python3-threadpoolctl)
command -v pngquant >/dev/null 2>&1 || need+=(pngquant)
[ -x /usr/bin/convert ] || need+=(imagemagick)
command -v hyperfine >/dev/null 2>&1 || need+=(hyperfine)
command -v clang >/dev/null 2>&1 || need+=(clang lld zlib1g-dev)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "palette bench: installing ${need[*]}" >&2
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "palette bench: missing ${need[*]}; install them first" >&2
    exit 1
  fi
fi

# A native build for this processor starts in milliseconds like the other tools; without the
# native toolchain the ordinary build is timed instead.
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
if dotnet publish "$root/tools/Tessera.PaletteCli" -c Release -r linux-x64 -nologo -v q -o "$out/aot" \
     -p:IlcInstructionSet=native >"$out/publish.log" 2>&1; then
  cli="$out/aot/tessera-palette"
  build="native (ahead of time, this processor's instruction set)"
else
  tail -5 "$out/publish.log" >&2
  dotnet build "$root/tools/Tessera.PaletteCli" -c Release -nologo -v q >/dev/null
  cli="$root/tools/Tessera.PaletteCli/bin/Release/net10.0/tessera-palette"
  build="JIT (the native build failed)"
fi
echo "palette bench: palette CLI build: $build" >&2

# The OpenBLAS overrides some machines set slow a current numpy down; the benchmarks run without them.
unset OPENBLAS_CORETYPE OPENBLAS_L2_SIZE
