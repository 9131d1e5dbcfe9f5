#!/usr/bin/env bash
# Kills the game at random moments while it buys in the armory and while it pays a won level, then checks what the
# data folder kept: never coins taken without the item, never a won level paid with its successor still shut, never
# a progress file the game would reset. A few more runs get SIGTERM instead and must end cleanly, every purchase whole.
#
#   bench/purchase-kill-loop.sh [TRIALS] [GAME_DLL]
#
# TRIALS (default 300) are split between armory runs and won-level runs. GAME_DLL defaults to the Release build
# (dotnet build DuskRaid.slnx -c Release first). KEEP=1 keeps the temporary folder. Needs dotnet, python3 and
# GNU coreutils. Prints one line of figures per kind and exits 1 if any trial broke a rule.
set -euo pipefail

TRIALS=${1:-300}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
GAME=${2:-$ROOT/src/Game.Desktop/bin/Release/net10.0/DuskRaid.dll}
TERMS=${TERMS:-20}
COINS0=100000
[ -f "$GAME" ] || { echo "no game at $GAME: build it first (dotnet build DuskRaid.slnx -c Release)" >&2; exit 2; }

WORK=$(mktemp -d "${TMPDIR:-/tmp}/dr-killloop.XXXXXX")
# The folder goes at the end unless KEEP=1 or a trial broke a rule (its folder is named in the output).
trap '[ "${KEEP:-0}" = 1 ] && echo "work folder kept: $WORK" >&2 || rm -rf "$WORK"' EXIT

# ---- the armory script: every gun bought, three damage and three clip steps each, the four coin skins each --------
ARMORY=$WORK/armory.script
{
    t=0.3
    step() { printf 'at %.2f click %s\n' "$t" "$1"; t=$(echo "$t + 0.1" | bc); }
    step "Choose guns"
    for gun in 0 1 2 3 4 5 6; do
        if [ "$gun" != 0 ] && [ "$gun" != 2 ]; then step Buy; step OK; fi
        for _ in 1 2 3; do step UpgradeDamage; done
        for _ in 1 2 3; do step UpgradeClip; done
        for k in 1 3 5 7; do step "Skin$k"; done
        [ "$gun" != 6 ] && step NextGun
    done
    printf 'at %.2f quit\n' "$(echo "$t + 0.2" | bc)"
} > "$ARMORY"

# A progress file holding COINS0 with its digest: the canonical text (empty digest) hashed, then written with it.
seed() {
    local dir=$1
    mkdir -p "$dir"
    python3 - "$dir" "$COINS0" <<'EOF'
import hashlib, sys
d, coins = sys.argv[1], int(sys.argv[2])
def text(h): return '{\n  "Level1": 1,\n  "Level2": 1,\n  "Level3": 1,\n  "Coins": %d,\n  "hashOfSaveData": "%s"\n}' % (coins, h)
open(d + "/SavedGame.json", "w").write(text(hashlib.sha256(text("").encode()).hexdigest()))
EOF
}

# The game of one trial: the armory buying, or the night map's level 1 won by the autopilot.
launch() {
    local kind=$1 dir=$2
    if [ "$kind" = armory ]; then
        exec dotnet "$GAME" --headless --seed 1 --offline --data-dir "$dir" --scene PlayerSelection --script "$ARMORY"
    else
        exec dotnet "$GAME" --headless --seed 1 --offline --data-dir "$dir" --scene NightP5 --level 1 --autoplay
    fi
}

# Seconds since the epoch, with nanoseconds.
now() { date +%s.%N; }

# Checks one data folder; prints the outcome word (before, between, done; bad-... for a broken rule).
check() {
    python3 - "$1" "$2" "$COINS0" <<'EOF'
import hashlib, json, os, sys
kind, d, c0 = sys.argv[1], sys.argv[2], int(sys.argv[3])
def canonical(r): return '{\n  "Level1": %d,\n  "Level2": %d,\n  "Level3": %d,\n  "Coins": %d,\n  "hashOfSaveData": ""\n}' % (r["Level1"], r["Level2"], r["Level3"], r["Coins"])
try:
    r = json.load(open(d + "/SavedGame.json"))
except Exception as e:
    print("bad-progress-unreadable"); sys.exit()
if hashlib.sha256(canonical(r).encode()).hexdigest() != r.get("hashOfSaveData"):
    print("bad-digest"); sys.exit()
coins, level1 = r["Coins"], r["Level1"]
if kind == "win":
    pay = 50 * 1 + 50 + 20 * 2
    print({(c0, 1): "before", (c0 + pay, 2): "done", (c0 + pay, 1): "bad-paid-but-shut", (c0, 2): "open-unpaid"}.get((coins, level1), "bad-other"))
    sys.exit()
ints = {}
if os.path.exists(d + "/preferences.json"):
    try:
        ints = json.load(open(d + "/preferences.json")).get("ints", {})
    except Exception:
        print("bad-preferences-unreadable"); sys.exit()
# The gun catalog: lock key and price, upgrade keys and the price field their steps are counted from.
guns = [("", 0, "PistolDamage", "PistolClipsize", 500), ("Pistol3locked", 500, "Pistol3Damage", "Pistol3Clipsize", 500),
        ("", 0, "SmgDamage", "SmgClipsize", 3000), ("Pdrlocked", 3000, "PDRDamage", "PDRClipsize", 3000),
        ("Scriflelocked", 1000, "SCrifleDamage", "SCrifleClipsize", 1000), ("CQ16locked", 5000, "CQ16Damage", "CQ16Clipsize", 5000),
        ("AMriflelocked", 2000, "AMrifleDamage", "AMrifleClipsize", 2000)]
owed = 0
for i, (lock, price, dmg, clip, field) in enumerate(guns):
    if lock and ints.get(lock) == 1: owed += price
    for key in (dmg, clip):
        owed += sum(field // 10 * (level + 1) for level in range(ints.get(key, 0)))
    owed += 50 * sum(1 for k in (1, 3, 5, 7) if ints.get("Gun%d%d" % (i, k)) == 1)
paid = c0 - coins
if paid > owed: print("bad-coins-taken-without-the-item")
elif paid < owed: print("between")      # an item written, its coins not yet: harmless
elif owed == 0: print("before")
else: print("done")
EOF
}

# ---- calibration: where in a run the writes fall, from one run of each kind left to finish -----------------------
calibrate() {
    local kind=$1 dir=$WORK/cal-$1 start end
    seed "$dir"
    start=$(now)
    ( launch "$kind" "$dir" ) > "$dir/out.txt" 2>&1
    end=$(now)
    [ "$(check "$kind" "$dir")" = done ] || { echo "the $kind run does not finish its purchases: see $dir/out.txt" >&2; exit 2; }
    # The last write of the run: the progress file's (the win) or the preference file's (the last purchase).
    local last=$dir/SavedGame.json
    [ "$kind" = armory ] && last=$dir/preferences.json
    echo "$start $(stat -c %.9Y "$last") $end"
}

# The armory's start-up alone: a run that quits when the purchases would begin.
START_ONLY=$WORK/start.script
echo "at 0.35 quit" > "$START_ONLY"
seed "$WORK/cal-start"
S0=$(now)
dotnet "$GAME" --headless --seed 1 --offline --data-dir "$WORK/cal-start" --scene PlayerSelection --script "$START_ONLY" > /dev/null 2>&1
S1=$(now)
read -r A0 A1 A2 <<< "$(calibrate armory)"
read -r W0 W1 W2 <<< "$(calibrate win)"
# Armory kills fall anywhere from the end of its start-up to its last write. Win kills fall within 10 ms of a moment
# that starts where the calibration run saved the win and follows the save: 5 ms later after a kill that came before
# the save, 5 ms earlier after one that came after it.
ARMORY_FROM=$(echo "$S1 - $S0 - 0.02" | bc -l); ARMORY_TO=$(echo "$A1 - $A0 + 0.005" | bc -l)
WIN_AT=$(echo "$W1 - $W0" | bc -l)
printf 'calibration: armory start-up %.3f s, armory run %.3f s (last purchase at %.3f s), won level %.3f s (saved at %.3f s)\n' \
    "$(echo "$S1 - $S0" | bc -l)" "$(echo "$A2 - $A0" | bc -l)" "$(echo "$A1 - $A0" | bc -l)" "$(echo "$W2 - $W0" | bc -l)" "$(echo "$W1 - $W0" | bc -l)"

declare -A COUNT
BAD=0
for ((i = 0; i < TRIALS; i++)); do
    kind=armory; from=$ARMORY_FROM; to=$ARMORY_TO
    if ((i % 2 == 1)); then kind=win; from=$(echo "$WIN_AT - 0.01" | bc -l); to=$(echo "$WIN_AT + 0.01" | bc -l); fi
    dir=$WORK/t$i
    seed "$dir"
    delay=$(python3 -c "import random; print(random.uniform($from, $to))")
    ( launch "$kind" "$dir" ) > "$dir/out.txt" 2>&1 &
    pid=$!
    sleep "$delay"
    kill -KILL "$pid" 2> /dev/null || true
    wait "$pid" 2> /dev/null || true
    outcome=$(check "$kind" "$dir")
    COUNT[$kind-$outcome]=$(( ${COUNT[$kind-$outcome]:-0} + 1 ))
    # A temporary file left behind: the kill came in the middle of a write (the file it was to replace is whole).
    if compgen -G "$dir/*.tmp" > /dev/null; then COUNT[$kind-mid-write]=$(( ${COUNT[$kind-mid-write]:-0} + 1 )); fi
    if [ "$kind" = win ]; then
        case $outcome in
            before) WIN_AT=$(echo "$WIN_AT + 0.005" | bc -l) ;;
            done) WIN_AT=$(echo "$WIN_AT - 0.005" | bc -l) ;;
        esac
    fi
    if [[ $outcome == bad-* ]]; then BAD=$((BAD + 1)); echo "trial $i ($kind, killed at ${delay}s): $outcome, folder $dir" >&2; KEEP=1; fi
done

# ---- SIGTERM: the game must stop after the frame it is in, with every purchase whole ------------------------------
TERM_BAD=0
for ((i = 0; i < TERMS; i++)); do
    dir=$WORK/term$i
    seed "$dir"
    delay=$(python3 -c "import random; print(random.uniform($ARMORY_FROM, $ARMORY_TO))")
    ( launch armory "$dir" ) > "$dir/out.txt" 2>&1 &
    pid=$!
    sleep "$delay"
    sent=0; kill -TERM "$pid" 2> /dev/null && sent=1
    code=0; wait "$pid" 2> /dev/null || code=$?
    outcome=$(check armory "$dir")
    # A run still going when the signal came must say it stopped on it and end with code 0. One whose purchases
    # were all made had nothing left to cut: the signal may have come as it was already closing (after its frame
    # loop, or once the signal handlers were gone), which ends it at once.
    said=1; [ "$sent" = 1 ] && ! grep -q "stopping on SIGTERM" "$dir/out.txt" && said=0
    if [[ $outcome == bad-* || $outcome == between ]] || { [ "$outcome" != done ] && { [ "$said" = 0 ] || [ "$code" != 0 ]; }; }; then
        TERM_BAD=$((TERM_BAD + 1)); echo "SIGTERM trial $i (at ${delay}s): exit $code, $outcome, folder $dir" >&2; KEEP=1
    fi
    COUNT[term-$outcome]=$(( ${COUNT[term-$outcome]:-0} + 1 ))
done

for kind in armory win term; do
    line="$kind:"
    for key in "${!COUNT[@]}"; do [[ $key == $kind-* ]] && line+=" ${key#$kind-}=${COUNT[$key]}"; done
    echo "$line"
done
echo "broken rules: $BAD of $TRIALS killed runs; unclean SIGTERM ends: $TERM_BAD of $TERMS"
[ "$BAD" = 0 ] && [ "$TERM_BAD" = 0 ]
