#!/usr/bin/env bash
# Makes the Linux tarball a player installs: the game published as one self-contained file with its data,
# fonts and native library beside it, the icon the game draws itself (--write-icon), a .desktop entry and an
# install script that puts both where the desktop finds them.
#   packaging/linux-tarball.sh [RID] [OUT]    RID linux-x64 (the default) or linux-arm64; OUT defaults to out/
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
rid="${1:-linux-x64}"
out="$(mkdir -p "${2:-out}" && cd "${2:-out}" && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet publish src/Game -c Release -r "$rid" --self-contained -p:PublishSingleFile=true -p:DebugType=none
published="src/Game/bin/$rid/publish"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
app="$stage/TamsorGames"
mkdir -p "$app"
cp -r "$published"/. "$app/"
rm -f "$app"/*.pdb
# The icon comes from the game's own drawing code, so it can only be made where the published program runs.
if ! "$app/TamsorGames.Game" --write-icon "$app/tamsorgames.png"; then
    echo "packaging: the game could not draw its icon (a $rid program on $(uname -m)?)" >&2
    exit 1
fi
cp packaging/tamsorgames.desktop packaging/install.sh "$app/"
chmod +x "$app/install.sh" "$app/TamsorGames.Game"

version="$("$app/TamsorGames.Game" --version | awk '{print $2}' | cut -d+ -f1)"
tarball="$out/TamsorGames-$version-$rid.tar.gz"
tar -C "$stage" -czf "$tarball" TamsorGames
echo "$tarball"
