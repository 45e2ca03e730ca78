#!/usr/bin/env bash
# Runs every test. Each test project gets an X server of its own from xvfb-run, so the window
# tests of one project never receive the keys, clicks or overlapping windows of another's.
set -uo pipefail
cd "$(dirname "$0")"
dotnet build Norvik.slnx -c Release -nologo -v quiet || exit 1

logs=$(mktemp -d)
pids=()
projects=(tests/*/*.csproj)
for project in "${projects[@]}"; do
    name=$(basename "$project" .csproj)
    xvfb-run -a -s "-screen 0 1280x1024x24" \
        dotnet test "$project" -c Release --no-build -nologo "$@" > "$logs/$name.log" 2>&1 &
    pids+=($!)
done

failed=0
for i in "${!projects[@]}"; do
    wait "${pids[$i]}" || failed=1
    cat "$logs/$(basename "${projects[$i]}" .csproj).log"
done
rm -rf "$logs"
exit $failed
