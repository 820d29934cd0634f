#!/usr/bin/env bash
# Runs a command beside a throwaway PostgreSQL cluster: made in a temporary folder, owned by an
# unprivileged user, listening on a free loopback port; TESSERA_TEST_POSTGRES holds its connection
# string while the command runs; the cluster is stopped and removed after. Exit 3 when PostgreSQL's
# server programs are missing (test.sh installs them from Debian when run as root).
set -uo pipefail
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
[ -n "$bin" ] && [ -x "$bin/initdb" ] || { echo "with-postgres: PostgreSQL's server programs are missing"; exit 3; }
dir=$(mktemp -d -t tessera-pg-XXXXXX)
as=()
if [ "$(id -u)" = 0 ]; then chown nobody:nogroup "$dir"; as=(runuser -u nobody --); fi
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
stop() { "${as[@]}" "$bin/pg_ctl" -D "$dir/data" -m immediate stop >/dev/null 2>&1; rm -rf "$dir"; }
trap stop EXIT
"${as[@]}" "$bin/initdb" -D "$dir/data" -U tessera --auth=trust -E UTF8 --no-sync >"$dir/initdb.log" 2>&1 \
  || { cat "$dir/initdb.log"; exit 3; }
"${as[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
  -o "-h 127.0.0.1 -p $port -k $dir -c max_connections=300" start >/dev/null \
  || { cat "$dir/server.log"; exit 3; }
export TESSERA_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=tessera;Database=postgres;Maximum Pool Size=50"
"$@"
