#!/usr/bin/env bash
# Kill test: plays LEVELS campaign levels headless once cleanly, then, for every file replacement N of
# that run, plays again from a fresh data folder and has the game kill itself (SIGKILL) at replacement N,
# after the new bytes are written and before the rename (PHALANX_DEV_KILL_AT_REPLACEMENT, docs/saves.md).
# Each killed folder is started again for one level. The restart must:
#   - resume at a level whose number agrees with the saved campaign position (location x 10 + index + 1),
#   - hold exactly the coins the clean run had when it reached that level,
#   - win that level, and leave no temporary file of the killed run behind.
# Usage: tools/kill-test.sh [LEVELS] [JOBS]   (run after a Release build of src/Phalanx.Desktop)
set -euo pipefail
cd "$(dirname "$0")/.."

levels="${1:-5}"
jobs="${2:-4}"
game=(dotnet src/Phalanx.Desktop/bin/Release/net10.0/Phalanx.dll --headless --seed 1)
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The clean run: coins when each level starts, and the number of file replacements. Coins spent on upgrades
# on a level's main screen are each one change on disk, so a kill there resumes that level with the coins
# before or after any one of those purchases: every such balance is accepted.
"${game[@]}" --autoplay "$levels" --data-dir "$work/clean" >"$work/clean.out"
total="$(sed -n 's/^autoplay: file replacements=\([0-9]*\).*/\1/p' "$work/clean.out")"
declare -A coins_at=([1]=0)
coins=0
while read -r kind number a b c reward _; do
  if [[ "$kind" == upgrade ]]; then
    coins=$((coins - ${c#spent=}))
    coins_at[$number]+=" $coins"
    continue
  fi
  [[ "$b" == won ]] || { echo "kill-test: the clean run lost level $number" >&2; exit 1; }
  coins=$((coins + ${reward#reward=}))
  coins_at[$((number + 1))]=$coins
done < <(grep -E '^(level|upgrade) ' "$work/clean.out")
echo "kill-test: clean run of $levels levels: $total file replacements, coins=$coins"

one_kill() {
  local n="$1" dir="$work/kill-$1" code=0
  PHALANX_DEV_KILL_AT_REPLACEMENT="$n" "${game[@]}" --autoplay "$levels" --data-dir "$dir" >"$dir.killed" 2>&1 || code=$?
  if ((code != 137)); then
    echo "kill $n: the run was not killed (exit $code)"
    return 1
  fi

  code=0
  "${game[@]}" --autoplay 1 --data-dir "$dir" >"$dir.restart" 2>&1 || code=$?
  local resume level location index held played
  resume="$(grep -m1 '^autoplay: resumes at level ' "$dir.restart" || true)"
  if ((code != 0)) || [[ -z "$resume" ]]; then
    echo "kill $n: the restart failed (exit $code): $(tail -n 3 "$dir.restart" | tr '\n' ' ')"
    return 1
  fi

  level="$(sed -n 's/^autoplay: resumes at level \([0-9]*\) .*/\1/p' <<<"$resume")"
  location="$(sed -n 's/.*location \([0-9]*\) index.*/\1/p' <<<"$resume")"
  index="$(sed -n 's/.* index \([0-9]*\)).*/\1/p' <<<"$resume")"
  held="$(sed -n 's/.* coins=\([0-9]*\)$/\1/p' <<<"$resume")"
  played="$(grep -m1 '^level ' "$dir.restart" || true)"
  if ((level != location * 10 + index + 1)); then
    echo "kill $n: level number $level does not match the saved position (location $location, index $index)"
    return 1
  fi

  if [[ -z "${coins_at[$level]+set}" || " ${coins_at[$level]} " != *" $held "* ]]; then
    echo "kill $n: resumed at level $level with $held coins; the clean run had ${coins_at[$level]:-no such level}"
    return 1
  fi

  if [[ "$played" != "level $level "*" won "* ]]; then
    echo "kill $n: the restart did not win level $level: $played"
    return 1
  fi

  if compgen -G "$dir/.*.tmp" >/dev/null; then
    echo "kill $n: temporary files were left after the restart: $(ls -a "$dir" | grep '\.tmp$' | tr '\n' ' ')"
    return 1
  fi

  echo "kill $n: $(sed -n 's/^dev: killed at file replacement [0-9]* (\(.*\))$/\1/p' "$dir.killed"), resumed at level $level with $held coins, won"
}
export -f one_kill
export work levels
export game_line="${game[*]}"
declare -p coins_at >"$work/history"

failures=0
seq 1 "$total" | xargs -P "$jobs" -I{} bash -c 'game=($game_line); source "$work/history"; one_kill {}' >"$work/report" 2>/dev/null || failures=1
sort -n -k2 "$work/report" | sed 's/:$//'
if ((failures)); then
  echo "kill-test: FAILED" >&2
  exit 1
fi

echo "kill-test: all $total kills recovered"
