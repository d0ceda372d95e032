#!/usr/bin/env bash
# Captures the standard views into docs/screens/ in a 1280x720 window under Xvfb: the hub, each
# variant's menu, each level from the follow camera and from high above (--overview, a screenshot-only
# view), a fight, aim mode, each form (robot, shark, plane) and both results screens. The views in play
# are reached by bot scripts with on-screen controls only (walkto, aimat, key, keydown, click ...), the
# way a player gets there. Build first (dotnet build); every capture starts from a fresh data folder
# and the same seed, so progress never changes what is shown. The views are drawn at full resolution
# (render scale 100, what a graphics card gives); SCREENS_SCALE=auto shows what this machine's
# software rasteriser picks (50 %).
# Usage: scripts/screens.sh [OUT_DIR=docs/screens] [NAME ...]   (names pick single views, e.g. "win")
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screens}"
shift || true
mkdir -p "$out"
out="$(cd "$out" && pwd)"
data="$(mktemp -d)"
scripts="$(mktemp -d)"
trap 'rm -rf "$data" "$scripts"' EXIT
only=("$@")
failed=0

wanted() { # NAME: true when no names were given or NAME is one of them
    [ ${#only[@]} -eq 0 ] && return 0
    local n
    for n in "${only[@]}"; do [ "$n" = "$1" ] && return 0; done
    return 1
}

run() { # FILE ARGS...: one run of the game in a fresh data folder; FILE must exist afterwards
    local file="$1"
    shift
    rm -rf "$data"/* "$out/$file"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Morphstrike --no-build -- \
        --data-dir "$data" --seed 1 --set "renderScale=${SCREENS_SCALE:-100}" "$@" >"$scripts/last.log" 2>&1 || true
    if [ -s "$out/$file" ]; then
        echo "$out/$file"
    else
        echo "FAILED: $file was not captured; the run's last lines:" >&2
        tail -n 5 "$scripts/last.log" >&2
        failed=1
    fi
}

shot() { # NAME FRAME SCENE [ARGS...]: a still of a scene at a frame
    local name="$1" frame="$2" scene="$3"
    shift 3
    wanted "$name" || return 0
    run "$name.png" --screenshot "$out/$name.png" --screenshot-frame "$frame" --start-scene "$scene" "$@"
}

play() { # NAME SCENE SCRIPT: a bot script that ends on "screenshot SHOT"; stops after 15000 frames at the latest
    local name="$1" scene="$2"
    wanted "$name" || return 0
    printf '%s\nscreenshot %s\nwait 2\nquit\n' "$3" "$out/$name.png" >"$scripts/$name.txt"
    run "$name.png" --start-scene "$scene" --script "$scripts/$name.txt" --frames 15000
}

# Walks into Velmora's first mission ring and accepts the mission.
accept='walkto "MissionSite 0" 2 4000
waitshown AcceptButton 900
click AcceptButton
waitshown Soldier 300'

shot hub 90 MainMenu
shot velmora-menu 90 VLM_MainMenu
shot quorixan-menu 90 QRX_MainMenu
shot velmora-follow 150 VLM_GamePlay
shot quorixan-follow 150 QRX_GamePlay
shot velmora-above 60 VLM_GamePlay --overview
shot quorixan-above 60 QRX_GamePlay --overview

play fight VLM_GamePlay "$accept
key Aim
wait 30
aimat Soldier 300
key Missile
keydown Fire
wait 25"

play aim VLM_GamePlay "$accept
key Aim
wait 30
aimat Soldier 300
wait 5"

play form-robot VLM_GamePlay 'wait 10
axis Vertical 1
wait 90'

play form-shark VLM_GamePlay 'wait 10
walkto SeaVolume 30 3000
wait 120
key Shark
waitshown Throttle 1800
drag Throttle 0 0 5
wait 150'

play form-plane VLM_GamePlay 'wait 10
waitshown PlaneButton 300
key Plane
waitshown Throttle 1200
drag Throttle 0 0 5
axis Vertical -1
wait 240
axis Vertical 0
wait 20'

# White water: out on the west pier for "Shark alarm", a missile fired into the sea by a shark.
play fight-splash VLM_GamePlay 'wait 10
walkto "MissionSite 2" 4.5 3000
waitshown AcceptButton 1500
click AcceptButton
wait 30
key Aim
wait 30
aimat Shark 400
keydown Fire
wait 30
keyup Fire
wait 40
aimat Shark 400
key Missile
wait 16'

# The win screen after the whole of Velmora's first mission, played as CI plays it.
play win VLM_GamePlay "$(grep -v -e '^#' -e '^quit' scripts/velmora-checkpoint.txt)
wait 60"

# The lose screen: the mission accepted, then the robot stands still until the soldiers bring it down.
play lose VLM_GamePlay "$accept
waitshown GameLoseDialog 7200
wait 60"

exit "$failed"
