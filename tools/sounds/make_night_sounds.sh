#!/bin/sh
# The night's sounds: the guard's and the night teacher's voice lines (espeak-ng, then sox for
# the room), the keypad's beeps, the dial's clicks, the safe and the coal door, the chase music,
# the wind behind the exits and the ending screen's two sounds. Run from the repository root:
#   sh tools/sounds/make_night_sounds.sh
set -e
out=assets/sounds/night
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# Voices: a low gruff guard, a clipped night teacher; a little room echo on both.
voice() {
  espeak-ng -v "$2" -s "$3" -p "$4" -w "$tmp/v.wav" "$5"
  sox "$tmp/v.wav" -r 22050 -c 1 -b 16 "$out/$1.wav" highpass 120 lowpass 5200 vol 0.7 reverb 18 40 60 norm -2
}
voice guard_catch en-gb+m3 150 28 "Got you! Back to bed, and no more wandering about."
voice night_teacher_catch en-gb+f4 165 58 "What are you doing up at this hour? Bed. Now."

# The keypad: a key beep, a low double buzz for a wrong code, a rising pair for the right one.
sox -n -r 22050 -c 1 -b 16 "$out/keypad_key.wav" synth 0.08 sine 1320 fade q 0.005 0.08 0.03 vol 0.5
sox -n -r 22050 -c 1 "$tmp/e1.wav" synth 0.16 square 180 fade q 0.01 0.16 0.03 vol 0.35
sox -n -r 22050 -c 1 "$tmp/gap.wav" trim 0 0.06
sox "$tmp/e1.wav" "$tmp/gap.wav" "$tmp/e1.wav" -b 16 "$out/keypad_error.wav" lowpass 1800
sox -n -r 22050 -c 1 "$tmp/o1.wav" synth 0.12 sine 880 fade q 0.005 0.12 0.04 vol 0.5
sox -n -r 22050 -c 1 "$tmp/o2.wav" synth 0.22 sine 1320 fade q 0.005 0.22 0.1 vol 0.5
sox "$tmp/o1.wav" "$tmp/o2.wav" -b 16 "$out/keypad_ok.wav"

# The dial: three slightly different ticks of the wheel, three clunks of a number set.
i=1
for f in 2600 2900 3200; do
  sox -n -r 22050 -c 1 -b 16 "$out/dial_tick_$i.wav" synth 0.025 square "$f" fade q 0.001 0.025 0.015 vol 0.25 lowpass 4000
  i=$((i + 1))
done
i=1
for f in 420 470 520; do
  sox -n -r 22050 -c 1 "$tmp/c1.wav" synth 0.05 brownnoise fade q 0.002 0.05 0.03 vol 0.8
  sox -n -r 22050 -c 1 "$tmp/c2.wav" synth 0.09 sine "$f" fade q 0.002 0.09 0.06 vol 0.4
  sox -m "$tmp/c1.wav" "$tmp/c2.wav" -b 16 "$out/dial_set_$i.wav" lowpass 2400
  i=$((i + 1))
done
# The safe's bolt and its heavy door swinging.
sox -n -r 22050 -c 1 "$tmp/s1.wav" synth 0.12 brownnoise fade q 0.005 0.12 0.05 vol 0.9
sox -n -r 22050 -c 1 "$tmp/s2.wav" synth 0.9 sine 95-70 fade q 0.05 0.9 0.4 vol 0.5
sox "$tmp/s1.wav" "$tmp/s2.wav" -b 16 "$out/safe_open.wav" lowpass 1500

# The old coal door: rusted hinges, then the iron leaf against stone.
sox -n -r 22050 -c 1 "$tmp/h.wav" synth 1.4 sawtooth 210-140 tremolo 9 60 fade q 0.1 1.4 0.3 vol 0.35
sox -n -r 22050 -c 1 "$tmp/t.wav" synth 0.5 brownnoise fade q 0.005 0.5 0.35 vol 0.9
sox "$tmp/h.wav" "$tmp/t.wav" -b 16 "$out/coal_door.wav" lowpass 2200 reverb 30

# The chase: a low pulsing drone with a racing tick over it, looped while a catcher hunts.
sox -n -r 22050 -c 1 "$tmp/d.wav" synth 4 sine 55 sine 82.5 remix - tremolo 4 70 vol 0.5
sox -n -r 22050 -c 1 "$tmp/k.wav" synth 4 square 2 vol 0.08 lowpass 600
sox -m "$tmp/d.wav" "$tmp/k.wav" -b 16 "$out/chase_loop.wav" fade q 0.05 4 0.05

# Outside: the wind at the roof vent, the coal door and the front door.
sox -n -r 22050 -c 1 -b 16 "$out/night_wind.wav" synth 5 pinknoise band 420 300 tremolo 0.3 40 vol 0.5 fade q 0.4 5 0.4

# The ending screen: a soft low chord that opens it, a bell when the text is complete.
sox -n -r 22050 -c 1 -b 16 "$out/ending_open.wav" synth 2.5 pluck 110 pluck 164.8 pluck 220 remix - fade q 0.02 2.5 1.2 vol 0.6 reverb 50
sox -n -r 22050 -c 1 -b 16 "$out/ending_done.wav" synth 1.8 pluck 880 pluck 1318.5 remix - fade q 0.005 1.8 1.2 vol 0.6 reverb 40
