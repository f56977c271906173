#!/usr/bin/env bash
# Start-up and worst-frame figures of the released builds, side by side with the bare Raylib-cs program, under a
# virtual X server. Builds what it measures from this tree (and, with BEFORE=DIR, from another checkout too).
#   bench/startup/measure.sh startup [ROUNDS]   ms from process start to the first playable (or first) frame, medians
#   bench/startup/measure.sh frames [ROUNDS]    worst update+draw from the first playable frame, drag-heavy script
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."
root=$(pwd)
mode=${1:-startup}
rounds=${2:-7}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

build_game() { # tree label
  (cd "$1" && .ci/release linux-x64 linux-x64-native >/dev/null)
  printf '%s\n' "$2-single $1/out/release/quadrille-$(cat "$1/VERSION")-linux-x64/Quadrille" \
                "$2-native $1/out/release/quadrille-$(cat "$1/VERSION")-linux-x64-native/Quadrille"
}

builds=()
while read -r name exe; do builds+=("$name=$exe"); done < <(build_game "$root" after)
if [[ -n ${BEFORE:-} ]]; then while read -r name exe; do builds+=("$name=$exe"); done < <(build_game "$BEFORE" before); fi
if [[ $mode == startup ]]; then
  source "$root/.ci/native-toolchain"
  native_toolchain linux-x64
  dotnet publish bench/BareWindow -c Release -r linux-x64 --self-contained -p:PublishTrimmed=true -p:PublishSingleFile=true \
    -o "$out/bare-single" -nologo -v:q >/dev/null
  dotnet publish bench/BareWindow -c Release -r linux-x64 --self-contained "${native_flags[@]}" -o "$out/bare-native" -nologo -v:q >/dev/null
  builds+=("bare-single=$out/bare-single/BareWindow" "bare-native=$out/bare-native/BareWindow")
fi

results="$out/results.txt"
for ((round = 1; round <= rounds; round++)); do
  for build in "${builds[@]}"; do
    name=${build%%=*} exe=${build#*=}
    if [[ $mode == startup ]]; then
      if [[ $name == bare-* ]]; then line=$(xvfb-run -a "$exe" 2>&1 | tail -1)
      else line=$(xvfb-run -a "$exe" --bench-frames 200 --scene GameScene --seed 7 --data-dir "$(mktemp -d -p "$out")" 2>&1 | tail -1); fi
      value=$(grep -oE 'shown [0-9]+ ms' <<<"$line" | grep -oE '[0-9]+' || echo NA)
    else
      line=$(xvfb-run -a "$exe" --bench-frames 1500 --scene GameScene --seed 7 --script bench/startup/drag-heavy.txt \
        --data-dir "$(mktemp -d -p "$out")" 2>&1 | grep 'frame time over' | tail -1)
      value=$(grep -oE 'max update\+draw [0-9.]+' <<<"$line" | grep -oE '[0-9.]+$' || echo NA)
    fi
    echo "$name $value" | tee -a "$results"
  done
done

echo "--- medians over $rounds rounds ($([[ $mode == startup ]] && echo 'ms to the frame on screen' || echo 'worst ms from the first playable frame'))"
for name in $(cut -d' ' -f1 "$results" | sort -u); do
  grep "^$name " "$results" | cut -d' ' -f2 | grep -v NA | sort -n | awk -v name="$name" '
    { a[NR] = $1 }
    END { if (NR == 0) { printf "%-14s no figure\n", name; exit }
          m = (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2
          printf "%-14s median %8.1f  min %8.1f  max %8.1f  (%d runs)\n", name, m, a[1], a[NR], NR }'
done
