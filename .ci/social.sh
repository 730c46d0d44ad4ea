#!/usr/bin/env bash
# CI: the social service's sign-in pages in a real browser (Debian's chromium, headless), against the standalone
# server: the sign-in form in English and Japanese, the error page for a redirect the game never registers, and
# pictures of the sign-in and consent pages in both languages (kept in $SOCIAL_SHOTS when set, to look at).
set -euo pipefail
cd "$(dirname "$0")/.."
export DEBIAN_FRONTEND=noninteractive DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

need=()
command -v chromium >/dev/null 2>&1 || need+=(chromium)
command -v curl >/dev/null 2>&1 || need+=(curl)
fc-list :lang=ja file 2>/dev/null | grep -q . || need+=(fonts-droid-fallback)
if [ ${#need[@]} -gt 0 ]; then
  echo "social: installing ${need[*]}"
  apt-get update -q >/dev/null
  apt-get install -y -q --no-install-recommends "${need[@]}" >/dev/null
fi

echo "social: sign-in pages in the browser"
dotnet build src/Velotrax.Server -c Release -v q -nologo >/dev/null
tmp=$(mktemp -d)
shots=${SOCIAL_SHOTS:-$tmp/shots}
mkdir -p "$shots"
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
base="http://127.0.0.1:$port"
dotnet src/Velotrax.Server/bin/Release/net10.0/Velotrax.Server.dll --urls "$base" --db "$tmp/x.db" >"$tmp/server.log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null || true; wait "$server" 2>/dev/null || true; rm -rf "$tmp"' EXIT
for _ in $(seq 1 100); do
  curl -sf "$base/velotrax/status" >/dev/null 2>&1 && break
  kill -0 "$server" 2>/dev/null || { echo "social: the server stopped"; cat "$tmp/server.log"; exit 1; }
  sleep 0.2
done
curl -sf "$base/velotrax/status" | grep -q velotrax-score-service || { echo "social: the server did not answer"; cat "$tmp/server.log"; exit 1; }

browser=(chromium --headless --disable-gpu --disable-quic --no-first-run --disable-background-networking
  --disable-component-update --disable-sync --hide-scrollbars)
[ "$(id -u)" = 0 ] && browser+=(--no-sandbox)
# one fresh profile for each page: no cookie or cache carries over
page() { timeout 30 "${browser[@]}" --user-data-dir="$(mktemp -d "$tmp/profile.XXXXXX")" "$@" 2>>"$tmp/browser.log"; }
fail() { echo "social: $1"; [ -n "${2:-}" ] && head -c 2000 "$2" && echo; exit 1; }

# a sign-in request as the game makes it: PKCE challenge (43 characters of base64url), a state, its loopback address
challenge=$(python3 -c 'import base64, hashlib, sys; print(base64.urlsafe_b64encode(hashlib.sha256(sys.argv[1].encode()).digest()).decode().rstrip("="))' "velotrax-ci-verifier-$port")
[ ${#challenge} = 43 ] || fail "the test challenge is ${#challenge} characters long"
authorize() { # redirect lang [extra]
  printf '%s/oauth/authorize?client_id=velotrax-desktop&redirect_uri=%s&response_type=code&scope=public_profile%%20user_friends%%20publish_actions&state=ci-state&code_challenge=%s&code_challenge_method=S256&lang=%s%s' \
    "$base" "$1" "$challenge" "$2" "${3:-}"
}
redirect='http%3A%2F%2F127.0.0.1%3A41234%2Fcallback'

# the sign-in form, in two languages
for lang in EN JP; do
  page --dump-dom "$(authorize "$redirect" "$lang")" >"$tmp/login-$lang.html" || fail "the browser failed on the $lang sign-in page" "$tmp/browser.log"
  grep -q '<form method="post" action="/oauth/login">' "$tmp/login-$lang.html" || fail "no sign-in form ($lang)" "$tmp/login-$lang.html"
  grep -q 'name="password"' "$tmp/login-$lang.html" || fail "no password field ($lang)" "$tmp/login-$lang.html"
  grep -q 'name="csrf" value="[A-Za-z0-9_-]\{43\}"' "$tmp/login-$lang.html" || fail "no anti-forgery field ($lang)" "$tmp/login-$lang.html"
done
grep -q '<html lang="en"' "$tmp/login-EN.html" && grep -q 'Sign in to Velotrax Online' "$tmp/login-EN.html" && grep -q '>Password<' "$tmp/login-EN.html" \
  || fail "the sign-in page is not in English" "$tmp/login-EN.html"
grep -q '<html lang="ja"' "$tmp/login-JP.html" && grep -q 'Velotrax Online にログイン' "$tmp/login-JP.html" && grep -q '>パスワード<' "$tmp/login-JP.html" \
  || fail "the sign-in page is not in Japanese" "$tmp/login-JP.html"

# a redirect the game never registers gets the error page, with no form to send anything there
page --dump-dom "$(authorize 'https%3A%2F%2Fevil.example%2Fcallback' EN)" >"$tmp/bad.html" || fail "the browser failed on the error page" "$tmp/browser.log"
grep -q 'This sign-in request is not valid' "$tmp/bad.html" || fail "an outside redirect did not get the error page" "$tmp/bad.html"
if grep -q '<form' "$tmp/bad.html" || grep -q 'evil.example' "$tmp/bad.html"; then fail "the error page offers the outside redirect" "$tmp/bad.html"; fi
code=$(curl -s -o /dev/null -w '%{http_code}' "$(authorize 'https%3A%2F%2Fevil.example%2Fcallback' EN)")
[ "$code" = 400 ] || fail "an outside redirect answered $code, not 400"

# pictures: the sign-in page as the browser shows it, and the consent page after an account is made (the consent
# page needs the session cookie, so curl makes the account and the browser shows the page it got back)
for lang in EN JP; do
  page --window-size=520,640 --screenshot="$shots/login-$lang.png" "$(authorize "$redirect" "$lang")" >/dev/null \
    || fail "no picture of the $lang sign-in page" "$tmp/browser.log"
  jar="$tmp/jar-$lang"
  curl -sf -c "$jar" -b "$jar" "$(authorize "$redirect" "$lang" '&signup=1')" >"$tmp/signup-$lang.html"
  csrf=$(grep -o 'name="csrf" value="[A-Za-z0-9_-]*"' "$tmp/signup-$lang.html" | head -n 1 | sed 's/.*value="//; s/"$//')
  [ ${#csrf} = 43 ] || fail "no anti-forgery value on the $lang sign-up page" "$tmp/signup-$lang.html"
  name='Robin Vega'; [ "$lang" = JP ] && name='山田 花子'
  curl -sf -c "$jar" -b "$jar" -o "$tmp/consent-$lang.html" "$base/oauth/signup" \
    --data-urlencode "csrf=$csrf" --data-urlencode client_id=velotrax-desktop --data-urlencode "redirect_uri=http://127.0.0.1:41234/callback" \
    --data-urlencode "scope=public_profile user_friends publish_actions" --data-urlencode state=ci-state \
    --data-urlencode "code_challenge=$challenge" --data-urlencode "lang=$lang" \
    --data-urlencode "login=ci$lang$port" --data-urlencode "name=$name" --data-urlencode "password=ci-password-$port" \
    || fail "the $lang sign-up was refused"
  grep -q 'action="/oauth/consent"' "$tmp/consent-$lang.html" || fail "the $lang sign-up did not lead to the consent page" "$tmp/consent-$lang.html"
  grep -q 'value="allow"' "$tmp/consent-$lang.html" || fail "the $lang consent page has no allow button" "$tmp/consent-$lang.html"
  page --window-size=520,640 --screenshot="$shots/consent-$lang.png" "file://$tmp/consent-$lang.html" >/dev/null \
    || fail "no picture of the $lang consent page" "$tmp/browser.log"
done
grep -q '許可する' "$tmp/consent-JP.html" || fail "the consent page is not in Japanese" "$tmp/consent-JP.html"
for p in login-EN login-JP consent-EN consent-JP; do python3 .ci/check_png.py "$shots/$p.png"; done
echo "social: pages checked, pictures in $shots"
