#!/bin/sh
# The characters' sounds, synthesised with sox: a swallow for the pills, four chewing sounds for
# the canteen, and three piano tunes for the music room. Run from the repository root:
#   sh tools/sounds/make_character_sounds.sh
set -e
out=assets/sounds
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# A swallow: a short falling gulp, then a softer second one.
sox -n -r 22050 -c 1 "$tmp/g1.wav" synth 0.16 sine 320-110 fade q 0.01 0.16 0.06 vol 0.7
sox -n -r 22050 -c 1 "$tmp/g2.wav" synth 0.12 sine 260-120 fade q 0.01 0.12 0.05 vol 0.4
sox -n -r 22050 -c 1 "$tmp/gap.wav" trim 0 0.09
sox "$tmp/g1.wav" "$tmp/gap.wav" "$tmp/g2.wav" -b 16 "$out/gulp.wav" lowpass 900

# Chewing: two soft, muffled bites of brown noise each, every one a little different.
i=1
for tone in "0.07 0.11 700" "0.09 0.08 600" "0.06 0.12 800" "0.08 0.10 650"; do
  set -- $tone
  sox -n -r 22050 -c 1 "$tmp/b1.wav" synth "$1" brownnoise fade q 0.01 "$1" 0.03 vol 0.5
  sox -n -r 22050 -c 1 "$tmp/b2.wav" synth "$2" brownnoise fade q 0.01 "$2" 0.04 vol 0.4
  sox -n -r 22050 -c 1 "$tmp/bg.wav" trim 0 0.12
  sox "$tmp/b1.wav" "$tmp/bg.wav" "$tmp/b2.wav" -b 16 "$out/chew_$i.wav" lowpass "$3"
  i=$((i + 1))
done

# Piano tunes: plucked notes, each "NOTE:SECONDS".
tune() {
  name=$1; shift
  n=0
  for note in "$@"; do
    pitch=${note%%:*}; len=${note##*:}
    sox -n -r 22050 -c 1 "$tmp/n$(printf %03d $n).wav" synth "$len" pluck "$pitch" fade q 0.005 "$len" 0.08 vol 0.6
    n=$((n + 1))
  done
  sox "$tmp"/n*.wav -b 16 "$out/$name.wav" reverb 30 channels 1 norm -3
  rm -f "$tmp"/n*.wav
}
# A slow waltz in a minor key.
tune piano_waltz A3:0.6 C4:0.3 E4:0.3 A4:0.6 E4:0.6 G3:0.6 B3:0.3 D4:0.3 G4:0.6 D4:0.6 \
  F3:0.6 A3:0.3 C4:0.3 F4:0.6 C4:0.6 E3:0.6 G#3:0.3 B3:0.3 E4:1.2 \
  A3:0.6 C4:0.3 E4:0.3 A4:0.6 B4:0.6 C5:0.9 B4:0.3 A4:0.6 G#4:0.6 A4:1.8
# A simple tune, the kind children practise.
tune piano_practice C4:0.4 C4:0.4 G4:0.4 G4:0.4 A4:0.4 A4:0.4 G4:0.8 F4:0.4 F4:0.4 E4:0.4 E4:0.4 \
  D4:0.4 D4:0.4 C4:0.8 G4:0.4 G4:0.4 F4:0.4 F4:0.4 E4:0.4 E4:0.4 D4:0.8 G4:0.4 G4:0.4 F4:0.4 F4:0.4 \
  E4:0.4 E4:0.4 D4:0.8 C4:0.4 C4:0.4 G4:0.4 G4:0.4 A4:0.4 A4:0.4 G4:0.8 F4:0.4 F4:0.4 E4:0.4 E4:0.4 D4:0.4 D4:0.4 C4:1.2
# Scales up and down, slowly, as a lesson starts.
tune piano_scales C4:0.3 D4:0.3 E4:0.3 F4:0.3 G4:0.3 A4:0.3 B4:0.3 C5:0.6 B4:0.3 A4:0.3 G4:0.3 F4:0.3 E4:0.3 D4:0.3 C4:0.6 \
  D4:0.3 E4:0.3 F#4:0.3 G4:0.3 A4:0.3 B4:0.3 C#5:0.3 D5:0.6 C#5:0.3 B4:0.3 A4:0.3 G4:0.3 F#4:0.3 E4:0.3 D4:0.9
