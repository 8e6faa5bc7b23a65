#!/usr/bin/env bash
# The classroom's and the canteen's sounds, synthesised with sox (Debian package "sox"; the
# classmate's call also needs "espeak-ng"). Run from the repository root; the files are committed.
set -euo pipefail
exam=assets/sounds/exam
canteen=assets/sounds/canteen
mkdir -p "$exam" "$canteen"
fmt=(-r 22050 -c 1 -b 16)

# A pencil tick: a short scratch of filtered noise, then a tap.
sox -n "${fmt[@]}" "$exam/tick.wav" synth 0.07 pinknoise highpass 1800 fade 0.005 0.07 0.03 gain -8 \
  : synth 0.03 sine 900 fade 0 0.03 0.02 gain -14

# Three page turns: a swish of noise swept through a band, different in length and colour.
i=1
for tone in "0.32 1200 2600" "0.26 900 2200" "0.38 1500 3200"; do
  set -- $tone
  sox -n "${fmt[@]}" "$exam/page_$i.wav" synth "$1" whitenoise sinc "$2"-"$3" \
    fade q 0.04 "$1" 0.14 tremolo 9 40 gain -10
  i=$((i + 1))
done

# The classmate raising his hand and calling the teacher over.
# Wordless, so it needs no caption in any language: an eager "ooh, ooh!" with the hand up.
espeak-ng -v en-us+m3 -p 80 -s 140 -w "$exam/call_raw.wav" "Ooh! Ooh! Ooh!"
sox "$exam/call_raw.wav" "${fmt[@]}" "$exam/call_teacher.wav" gain -n -3
rm -f "$exam/call_raw.wav"

# A dish set on a tray: two china clinks.
sox -n "${fmt[@]}" "$canteen/dish.wav" synth 0.35 sine 2350 sine 3520 fade 0 0.35 0.33 gain -12 \
  : synth 0.25 sine 2810 fade 0 0.25 0.24 gain -16
# The tray picked up or put down: a dull clatter.
sox -n "${fmt[@]}" "$canteen/tray.wav" synth 0.3 brownnoise lowpass 900 fade 0 0.3 0.25 \
  : synth 0.18 sine 330 sine 470 fade 0 0.18 0.17 gain -6 gain -4
# Twelve mouthfuls: crunches and slurps of filtered noise, each a little different.
for i in $(seq 1 12); do
  len=$(awk -v i="$i" 'BEGIN { printf "%.2f", 0.35 + (i % 4) * 0.08 }')
  lo=$(( 300 + (i * 137) % 500 ))
  hi=$(( 1400 + (i * 311) % 1600 ))
  rate=$(( 8 + i % 5 ))
  sox -n "${fmt[@]}" "$canteen/eat_$i.wav" synth "$len" pinknoise sinc "$lo"-"$hi" \
    tremolo "$rate" 85 fade q 0.03 "$len" 0.1 gain -9
done
# The hatch shutter rolling up.
sox -n "${fmt[@]}" "$canteen/hatch.wav" synth 0.9 brownnoise lowpass 1500 tremolo 22 70 fade q 0.05 0.9 0.2 gain -8
