#!/usr/bin/env bash
# Sourced by .ci/run: installs PostgreSQL when missing, starts a private throwaway cluster on a free loopback
# port, creates the test database and exports VELOTRAX_TEST_PG so the store tests also run against PostgreSQL.
# Leaves the machine's own clusters alone; the cluster lives in a temp folder and dies with the CI run.

pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
if [ -z "$pg_bin" ] || [ ! -x "$pg_bin/initdb" ]; then
  echo "ci: installing postgresql"
  apt-get update -q >/dev/null
  DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends postgresql >/dev/null
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
fi

pg_dir=$(mktemp -d /tmp/velotrax-pg.XXXXXX)
pg_port=55432
while (exec 3<>"/dev/tcp/127.0.0.1/$pg_port") 2>/dev/null; do pg_port=$((pg_port + 1)); done
pg_pass=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
printf '%s\n' "$pg_pass" > "$pg_dir/pwfile"
chown -R postgres:postgres "$pg_dir"
chmod 700 "$pg_dir"
# initdb and the server refuse to run as root
runuser -u postgres -- "$pg_bin/initdb" -D "$pg_dir/data" -U velotrax --pwfile="$pg_dir/pwfile" -A scram-sha-256 -E UTF8 >"$pg_dir/initdb.log" 2>&1 \
  || { echo "ci: initdb failed"; cat "$pg_dir/initdb.log"; return 1; }
rm -f "$pg_dir/pwfile"
runuser -u postgres -- "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 60 \
  -o "-p $pg_port -k $pg_dir -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200" start >/dev/null \
  || { echo "ci: postgresql did not start"; cat "$pg_dir/server.log"; return 1; }
PGPASSWORD="$pg_pass" "$pg_bin/createdb" -h 127.0.0.1 -p "$pg_port" -U velotrax velotrax_test \
  || { echo "ci: createdb failed"; return 1; }

export VELOTRAX_TEST_PG="Host=127.0.0.1;Port=$pg_port;Username=velotrax;Password=$pg_pass;Database=velotrax_test"
echo "ci: postgresql on 127.0.0.1:$pg_port (data in $pg_dir)"
