#!/usr/bin/env bash
# Builds everything and runs every test project. Window and sound tests skip with a reason where no display
# or audio server can be had.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Vantrel.slnx -c Release -nologo -v quiet
status=0
for p in tests/*/*.csproj; do
  dotnet test "$p" -c Release --no-build -nologo -v quiet --logger "console;verbosity=normal" || status=1
done
exit $status
