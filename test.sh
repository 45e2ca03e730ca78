#!/usr/bin/env bash
# Runs every test. Tests that open a real window need an X server: under xvfb-run they get one.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Norvik.slnx -c Release -nologo -v quiet
exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Norvik.slnx -c Release --no-build -nologo "$@"
