#!/usr/bin/env bash
# Runs every test. Each test project gets an X server of its own, so the window tests of one
# project never receive the keys, clicks or overlapping windows of another's.
set -uo pipefail
cd "$(dirname "$0")"

# The Debian packages the build and the tests need (a display server, GL, audio, a C compiler, fonts,
# ICU and the Unicode data files for text, ImageMagick for window screenshots, and the browser with
# its driver that the platform page's test runs).
# Missing ones are installed when run as root; otherwise the command that installs them is printed.
packages=(xvfb xauth xdotool libgl1-mesa-dri libglx-mesa0 libgl1 libx11-6 libxrandr2 libxi6
          libxcursor1 libxinerama1 libasound2 gcc sqlite3 fonts-dejavu-core fonts-wqy-microhei dbus
          lua5.4 lua-cjson nginx fonts-tlwg-loma-ttf unicode-data libicu72 imagemagick chromium chromium-driver
          pulseaudio pulseaudio-utils)
missing=()
for p in "${packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if ((${#missing[@]})); then
    if [ "$(id -u)" != 0 ]; then
        echo "test.sh: the tests need Debian packages that are not installed; as root, run:" >&2
        echo "    apt-get install -y --no-install-recommends ${missing[*]}" >&2
        exit 1
    fi
    export DEBIAN_FRONTEND=noninteractive
    { apt-get update -qq && apt-get install -y -qq --no-install-recommends "${missing[@]}"; } || exit 1
fi

dotnet build Norvik.slnx -c Release -nologo -v quiet || exit 1

logs=$(mktemp -d)

# Runs one test project against an X server of its own. The server picks a free display itself
# and names it when it is ready (-displayfd), so servers started at once never take the same one
# (xvfb-run -a picks by lock files, and fifteen at once race for them).
run_project() {
    local project=$1 log=$2
    shift 2
    local display="$log.display"
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$display" 2>"$log.xvfb" &
    local xvfb=$!
    while [ ! -s "$display" ] && kill -0 "$xvfb" 2>/dev/null; do sleep 0.05; done
    if [ ! -s "$display" ]; then
        { echo "test.sh: Xvfb did not start:"; cat "$log.xvfb"; } > "$log"
        return 1
    fi
    export DISPLAY=":$(head -n 1 "$display")"
    # --blame names the test that was running if the test host dies.
    run_tests() { dotnet test "$project" -c Release --no-build -nologo --blame "$@" >> "$log" 2>&1; }
    : > "$log"
    run_tests "$@"
    local status=$?
    # A test host that crashed (seen rarely, in a thread-pool thread, under the load of a full run)
    # gets one more run; the crash stays in the log, and a second one fails the project.
    if ((status != 0)) && grep -q "Test host process crashed" "$log"; then
        echo "test.sh: $(basename "$project" .csproj): the test host crashed; running the project once more" >> "$log"
        run_tests "$@"
        status=$?
    fi
    kill "$xvfb" 2>/dev/null
    wait "$xvfb" 2>/dev/null
    return $status
}

pids=()
projects=(tests/*/*.csproj)
for project in "${projects[@]}"; do
    run_project "$project" "$logs/$(basename "$project" .csproj).log" "$@" &
    pids+=($!)
done

failed=0
for i in "${!projects[@]}"; do
    name=$(basename "${projects[$i]}" .csproj)
    wait "${pids[$i]}"
    status=$?
    cat "$logs/$name.log"
    if ((status != 0)); then
        echo "test.sh: $name ended with exit code $status"
        failed=1
    fi
done
rm -rf "$logs"
exit $failed
