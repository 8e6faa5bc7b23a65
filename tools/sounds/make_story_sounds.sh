#!/bin/sh
# Synthesises the story's small sounds with sox and writes them as Ogg Vorbis under
# assets/sounds/story/: the phone's key tones (DTMF), ringing and hang-up tones, the keypad
# lock's beeps, the dial lock's clicks and the diary's page turns.
#
#   apt-get install sox libsox-fmt-all
#   sh tools/sounds/make_story_sounds.sh
set -eu
cd "$(dirname "$0")/../.."
OUT=assets/sounds/story
mkdir -p "$OUT"
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
ogg() { sox "$1" -r 22050 -c 1 -C 2 "$2"; }

# Phone keys: two sines per key, 0.14 s.
dtmf() { sox -n -r 22050 -c 1 "$TMP/k.wav" synth 0.14 sine "$2" sine "$3" remix - fade 0.005 0.14 0.02 gain -n -6; ogg "$TMP/k.wav" "$OUT/phone_key_$1.ogg"; }
dtmf 1 697 1209; dtmf 2 697 1336; dtmf 3 697 1477
dtmf 4 770 1209; dtmf 5 770 1336; dtmf 6 770 1477
dtmf 7 852 1209; dtmf 8 852 1336; dtmf 9 852 1477
dtmf star 941 1209; dtmf 0 941 1336; dtmf hash 941 1477

# Ringing: two rings of 425 Hz, one second each, two seconds apart.
sox -n -r 22050 -c 1 "$TMP/ring.wav" synth 1 sine 425 sine 450 remix - fade 0.02 1 0.05 gain -n -8 pad 0 2 repeat 1
ogg "$TMP/ring.wav" "$OUT/phone_ringing.ogg"
# Hung up: four short busy beeps.
sox -n -r 22050 -c 1 "$TMP/busy.wav" synth 0.3 sine 425 fade 0.01 0.3 0.02 gain -n -8 pad 0 0.3 repeat 3
ogg "$TMP/busy.wav" "$OUT/phone_hung_up.ogg"

# Keypad lock: a key beep, an error buzz, an opening chime.
sox -n -r 22050 -c 1 "$TMP/b.wav" synth 0.08 sine 1250 fade 0.003 0.08 0.02 gain -n -6
ogg "$TMP/b.wav" "$OUT/lock_key.ogg"
sox -n -r 22050 -c 1 "$TMP/e.wav" synth 0.16 square 180 gain -12 lowpass 1200 fade 0.005 0.16 0.03 gain -n -9 pad 0 0.06 repeat 1
ogg "$TMP/e.wav" "$OUT/lock_error.ogg"
sox -n -r 22050 -c 1 "$TMP/s1.wav" synth 0.12 sine 660 fade 0.005 0.12 0.03
sox -n -r 22050 -c 1 "$TMP/s2.wav" synth 0.3 sine 990 fade 0.005 0.3 0.2
sox "$TMP/s1.wav" "$TMP/s2.wav" "$TMP/s.wav" gain -n -6
ogg "$TMP/s.wav" "$OUT/lock_open.ogg"

# Dial: three light ticks for turning, three heavier clacks for entering a number.
i=1
for f in 3200 2800 3600; do
  sox -n -r 22050 -c 1 "$TMP/t.wav" synth 0.025 noise bandpass "$f" 800 fade 0 0.025 0.02 gain -n -4
  ogg "$TMP/t.wav" "$OUT/dial_tick_$i.ogg"; i=$((i + 1))
done
i=1
for f in 900 750 1050; do
  sox -n -r 22050 -c 1 "$TMP/c.wav" synth 0.07 noise bandpass "$f" 400 fade 0 0.07 0.06 gain -n -3
  ogg "$TMP/c.wav" "$OUT/dial_clack_$i.ogg"; i=$((i + 1))
done

# Diary: five page turns of different lengths and colours.
i=0
for tone in "0.35 2500" "0.42 2000" "0.3 3000" "0.5 1800" "0.38 2600"; do
  set -- $tone
  sox -n -r 22050 -c 1 "$TMP/p.wav" synth "$1" pinknoise bandpass "$2" 1800 fade q 0.06 "$1" 0.2 tremolo 9 40 gain -n -8
  ogg "$TMP/p.wav" "$OUT/page_turn_$i.ogg"; i=$((i + 1))
done
du -sh "$OUT"
