# Sourced by .ci/run before the tests: a local redis for the room relay's two-process test.
# Exports VELOTRAX_TEST_REDIS; the test that needs it is skipped when the variable is not set.
if ! command -v redis-server >/dev/null 2>&1; then
  echo "ci: installing redis-server"
  apt-get update -q >/dev/null
  apt-get install -y -q --no-install-recommends redis-server >/dev/null
fi
VELOTRAX_REDIS_PORT=${VELOTRAX_REDIS_PORT:-6391}
VELOTRAX_REDIS_STARTED=0
if ! redis-cli -p "$VELOTRAX_REDIS_PORT" ping >/dev/null 2>&1; then
  VELOTRAX_REDIS_STARTED=1
  redis-server --port "$VELOTRAX_REDIS_PORT" --bind 127.0.0.1 --save "" --appendonly no --daemonize yes >/dev/null
  for _ in $(seq 1 50); do redis-cli -p "$VELOTRAX_REDIS_PORT" ping >/dev/null 2>&1 && break; sleep 0.1; done
fi
redis-cli -p "$VELOTRAX_REDIS_PORT" ping >/dev/null || { echo "ci: redis did not start"; exit 1; }
export VELOTRAX_TEST_REDIS="127.0.0.1:$VELOTRAX_REDIS_PORT"
