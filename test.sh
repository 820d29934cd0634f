#!/usr/bin/env bash
# Runs every test. Installs what the tests need and the machine lacks (when run as root with apt),
# runs the reward server's tests once more on a throwaway PostgreSQL cluster,
# then runs the whole solution's tests and prints one closing line: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb    >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v chronyd >/dev/null 2>&1 || need+=(chrony)
command -v sox     >/dev/null 2>&1 || need+=(sox)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
# Japanese and Chinese texts are drawn with a CJK font found through fontconfig.
[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ] || need+=(fonts-noto-cjk)
# A private session bus and a notification service for the desktop-notification tests.
command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus-daemon)
command -v gdbus       >/dev/null 2>&1 || need+=(libglib2.0-bin)
/usr/bin/python3 -c "import dbus, gi" >/dev/null 2>&1 || need+=(python3-dbus python3-gi)
# Building and checking the Debian package.
for t in lintian:lintian desktop-file-validate:desktop-file-utils appstreamcli:appstream help2man:help2man \
         dpkg-shlibdeps:dpkg-dev fakeroot:fakeroot zip:zip; do
  command -v "${t%%:*}" >/dev/null 2>&1 || need+=("${t#*:}")
done
# The reward server's tests run a second time on a throwaway PostgreSQL cluster.
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${need[*]}"
    apt-get update -qq >/dev/null 2>&1 || true
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1 \
      || echo "test.sh: could not install ${need[*]}; tests that need them will fail"
  else
    echo "test.sh: missing ${need[*]} (install them to run every test)"
  fi
fi

results=$(mktemp -d)
run() { dotnet test "$@" -c Release --no-build -m:1 --logger "trx"; }
# The build runs in parallel; the headless test assemblies one after another, then the real-window
# tests, so those never share the machine with the heavy headless ones. The real-window tests run as
# three processes side by side, beside a fourth that builds, checks, installs and removes the package
# (each test class has its own virtual screen; separate processes share no statics and no
# environment): the painting window class, its tests dealt alternately into two halves, and every
# other class. Arguments (e.g. --filter) give one plain run instead.
paint=Tessera.EndToEnd.PaintingOnScreenTests
package=Tessera.EndToEnd.PackageTests
# A filter naming every other test of the painting window class, from the first (0) or second (1).
half() {
  dotnet test tests/Tessera.EndToEnd -c Release --no-build --list-tests 2>/dev/null \
    | sed -n "s/^ *\($paint\.[A-Za-z0-9_]*\)$/\1/p" | sort -u \
    | awk -v h="$1" 'NR % 2 == h { printf "%sFullyQualifiedName=%s", (n++ ? "|" : ""), $0 }'
}
if ! dotnet build Tessera.sln -c Release -nologo -v q; then rc=1
elif [ $# -gt 0 ]; then run Tessera.sln --results-directory "$results/all" "$@"; rc=$?
else
  rc=0
  run Tessera.sln --filter "FullyQualifiedName!~Tessera.EndToEnd" --results-directory "$results/headless" || rc=1
  tests/Tessera.RewardServer.Tests/with-postgres.sh dotnet test tests/Tessera.RewardServer.Tests -c Release --no-build --logger trx \
    --results-directory "$results/postgres"; pg=$?
  if [ $pg = 3 ]; then echo "test.sh: PostgreSQL is missing; the reward server's tests ran on SQLite only"; elif [ $pg != 0 ]; then rc=1; fi
  first=$(half 0); second=$(half 1)
  run tests/Tessera.EndToEnd --filter "${first:-FullyQualifiedName~$paint}" --results-directory "$results/paint1" & one=$!
  if [ -n "$second" ]; then run tests/Tessera.EndToEnd --filter "$second" --results-directory "$results/paint2" & two=$!; else two=; fi
  run tests/Tessera.EndToEnd --filter "FullyQualifiedName~$package" --results-directory "$results/package" & three=$!
  run tests/Tessera.EndToEnd --filter "FullyQualifiedName!~$paint&FullyQualifiedName!~$package" --results-directory "$results/window" || rc=1
  wait $one || rc=1
  [ -z "$two" ] || wait $two || rc=1
  wait $three || rc=1
fi

passed=0; failed=0
for f in "$results"/*/*.trx; do
  [ -f "$f" ] || continue
  c=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$c"); q=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$c")
  passed=$((passed + ${p:-0})); failed=$((failed + ${q:-0}))
done
rm -rf "$results"
echo "$passed passed, $failed failed"
exit $rc
