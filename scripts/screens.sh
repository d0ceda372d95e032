#!/usr/bin/env bash
# Captures the standard views into docs/screens/ in a 1280x720 window under Xvfb: the hub, each
# variant's menu and each level from the follow camera at the start. Build first (dotnet build);
# every run starts from a fresh data folder so progress never changes what is shown.
# Usage: scripts/screens.sh [OUT_DIR=docs/screens]
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screens}"
mkdir -p "$out"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

shot() { # FILE FRAME SCENE
    rm -rf "$data"/*
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Morphstrike --no-build -- \
        --screenshot "$out/$1" --screenshot-frame "$2" --data-dir "$data" --start-scene "$3" >/dev/null
    echo "$out/$1"
}

shot hub.png 90 MainMenu
shot velmora-menu.png 90 VLM_MainMenu
shot quorixan-menu.png 90 QRX_MainMenu
shot velmora-follow.png 150 VLM_GamePlay
shot quorixan-follow.png 150 QRX_GamePlay
