#!/usr/bin/env bash
# Start-up of the Lua runner against Debian's lua5.4 in one hyperfine run: an empty chunk, and
# the first use of the three C-library modules (ours: "CJson", "pb", "sqlite"; lua5.4's: lua-cjson).
# The runner is published as native code first. Usage: bench/startup.sh [runs]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-40}
out=$(mktemp -d /tmp/norvik-startup-XXXXXX)
trap 'rm -rf "$out"' EXIT
dotnet publish tools/Norvik.LuaCli -c Release -r linux-x64 -o "$out" -nologo -v quiet
runner="$out/Norvik.LuaCli"
hyperfine -N --warmup 5 --runs "$runs" \
    -n "lua5.4 -e ''" "lua5.4 -e ''" \
    -n "runner -e ''" "$runner -e ''" \
    -n "lua5.4 + cjson" "lua5.4 -e 'require\"cjson\"'" \
    -n "runner + CJson, pb, sqlite" "$runner -e 'require\"CJson\"; require\"pb\"; require\"sqlite\"'"
