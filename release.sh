#!/usr/bin/env bash
# Builds a release a player can install: a self-contained Linux x64 build of the game (compiled to native code
# where the native compiler works, ReadyToRun otherwise), with a menu entry, an icon, the font licence and a
# README for players, packed as dist/vantrel-VERSION-linux-x64.tar.gz. Needs the .NET 10 SDK (and gcc or clang
# for the native build); ./release.sh --ready-to-run skips the native attempt.
set -euo pipefail
cd "$(dirname "$0")"
want_native=1
[ "${1:-}" = "--ready-to-run" ] && want_native=0
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Vantrel/Vantrel.csproj | head -1)
name="vantrel-$version-linux-x64"
work="dist/$name"
rm -rf "$work" "dist/$name.tar.gz"
mkdir -p "$work"
log="dist/$name.publish.log"

# The build must start and reach the game's main scene with no window (a short run with the built-in player).
smoke() {
    local dir data out
    dir="$1"
    data=$(mktemp -d)
    if ! out=$("$dir/vantrel" --headless --autoplay --frames 600 --verbose --data-dir "$data" 2>&1); then
        rm -rf "$data"; echo "$out" | tail -5 >&2; return 1
    fi
    rm -rf "$data"
    if ! grep -q "first frame of the main-game scene drawn" <<<"$out" || grep -q "Unhandled exception" <<<"$out"; then
        echo "$out" | tail -5 >&2; return 1
    fi
}

kind=""
if [ $want_native = 1 ]; then
    native_args=(-p:PublishAot=true)
    command -v clang >/dev/null 2>&1 || native_args+=(-p:CppCompilerAndLinker=gcc)
    echo "publishing a native build ..."
    if dotnet publish src/Vantrel/Vantrel.csproj -c Release -r linux-x64 "${native_args[@]}" -o "$work" -nologo >"$log" 2>&1 \
        && smoke "$work"; then
        kind="native"
    else
        echo "the native build did not work (see $log); publishing ReadyToRun instead"
        rm -rf "$work"; mkdir -p "$work"
    fi
fi
if [ -z "$kind" ]; then
    echo "publishing a ReadyToRun build ..."
    dotnet publish src/Vantrel/Vantrel.csproj -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true \
        -o "$work" -nologo >>"$log" 2>&1 || { tail -20 "$log" >&2; exit 1; }
    smoke "$work" || { echo "the ReadyToRun build does not start" >&2; exit 1; }
    kind="ReadyToRun"
fi

# Debugging symbols stay out of the player's download.
find "$work" \( -name '*.pdb' -o -name '*.dbg' \) -delete
cp packaging/vantrel.desktop packaging/vantrel.png packaging/install.sh "$work/"
cp packaging/README-players.txt "$work/README.txt"
cp src/Vantrel.Content/Fonts/LICENSE-DejaVu.txt "$work/"
chmod +x "$work/vantrel" "$work/install.sh"
tar -C dist -czf "dist/$name.tar.gz" "$name"
echo "dist/$name.tar.gz: $kind build, $(du -h "dist/$name.tar.gz" | cut -f1)"
