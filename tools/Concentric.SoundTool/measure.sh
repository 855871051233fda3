#!/usr/bin/env bash
# Measures every committed sound from sox's decoding: length, peak and whole-file RMS (sox stats),
# and the RMS of the loudest 50 ms window (sliding in 10 ms steps; sox's own "RMS Pk" misses the
# loud part of very short files). Ends with the music loop's first and last samples.
# Run from the repository root; prints a table in dBFS.
set -euo pipefail
dir=assets/Sound
printf '%-22s %8s %8s %11s %8s\n' file "len s" "peak dB" "50ms RMS dB" "RMS dB"
for f in "$dir"/*.wav "$dir"/*.ogg; do
  stats=$(sox "$f" -n stats 2>&1)
  len=$(soxi -D "$f")
  rate=$(soxi -r "$f")
  pk=$(awk '/^Pk lev dB/ {print $4}' <<<"$stats")
  rms=$(awk '/^RMS lev dB/ {print $4}' <<<"$stats")
  win=$(sox "$f" -c 1 -t dat - | awk -v rate="$rate" '
    /^;/ { next }
    { x[n++] = $2 }
    END {
      w = int(rate * 0.05); hop = int(rate / 100); best = 0
      if (n < w) w = n
      for (s = 0; s + w <= n; s += hop) {
        sum = 0; for (i = s; i < s + w; i++) sum += x[i] * x[i]
        r = sqrt(sum / w); if (r > best) best = r
      }
      printf "%.2f", (best > 0 ? 20 * log(best) / log(10) : -200)
    }')
  printf '%-22s %8.3f %8s %11s %8s\n' "$(basename "$f")" "$len" "$pk" "$win" "$rms"
done
music="$dir/GameBgm.ogg"
first=$(sox "$music" -t dat - trim 0 3s 2>/dev/null | grep -v '^;' | awk '{printf "%s ", $2}')
last=$(sox "$music" -t dat - reverse trim 0 3s reverse 2>/dev/null | grep -v '^;' | awk '{printf "%s ", $2}')
echo "GameBgm first samples: $first"
echo "GameBgm last samples:  $last"
