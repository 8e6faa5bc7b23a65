#!/bin/sh
# Makes the catchers' sounds in assets/sounds: the guard's angry shout when he gives up, the
# stun's ringing stars, the security camera's alarm and servo hum, the monster's growl, sniffing
# and running steps, and the night nurse's scolding. Voices are espeak-ng, the rest is sox.
#   apt-get install espeak-ng sox
set -e
out="$(dirname "$0")/../../assets/sounds"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

espeak-ng -v en-us+m3 -s 150 -p 30 -a 180 -w "$tmp/angry.wav" "Where did that kid go? Next time I'll get you!"
sox "$tmp/angry.wav" -r 22050 -c 1 -b 16 "$out/guard_angry.wav" pitch -250 overdrive 6 gain -n -3

espeak-ng -v en-us+f3 -s 165 -p 60 -a 180 -w "$tmp/nurse.wav" "Back to bed, right now!"
sox "$tmp/nurse.wav" -r 22050 -c 1 -b 16 "$out/nurse_scold.wav" gain -n -3

# Little stars ringing round a dizzy head: three bell tones that fade, repeated.
sox -n -r 22050 -c 1 -b 16 "$tmp/star.wav" synth 0.35 sine 1760 fade q 0.01 0.35 0.3 gain -12
sox "$tmp/star.wav" "$tmp/star.wav" "$tmp/star.wav" "$tmp/stars.wav"
sox "$tmp/stars.wav" "$out/stun_stars.wav" pitch 200 reverb 40 gain -n -6

# The camera's alarm: two-tone beeps; its servo: a soft whine.
sox -n -r 22050 -c 1 -b 16 "$out/camera_alarm.wav" synth 0.25 square 880 : synth 0.25 square 660 : synth 0.25 square 880 : synth 0.25 square 660 gain -18
sox -n -r 22050 -c 1 -b 16 "$out/camera_servo.wav" synth 1.0 sawtooth 180 lowpass 600 tremolo 20 40 gain -20

# The monster: a low growl, sniffing breaths and heavy running steps.
sox -n -r 22050 -c 1 -b 16 "$out/monster_growl.wav" synth 1.6 brownnoise synth 1.6 sine amod 38 lowpass 400 fade q 0.2 1.6 0.5 gain -n -4
sox -n -r 22050 -c 1 -b 16 "$tmp/sniff.wav" synth 0.18 pinknoise highpass 1500 fade q 0.03 0.18 0.12 gain -6
sox -n -r 22050 -c 1 -b 16 "$tmp/gap.wav" trim 0 0.22
sox "$tmp/sniff.wav" "$tmp/gap.wav" "$tmp/sniff.wav" "$tmp/gap.wav" "$tmp/sniff.wav" "$tmp/gap.wav" "$tmp/gap.wav" "$out/monster_sniff.wav"
sox -n -r 22050 -c 1 -b 16 "$tmp/thud.wav" synth 0.12 brownnoise lowpass 180 fade q 0.005 0.12 0.1 gain -2
sox -n -r 22050 -c 1 -b 16 "$tmp/pause.wav" trim 0 0.2
sox "$tmp/thud.wav" "$tmp/pause.wav" "$tmp/thud.wav" "$tmp/pause.wav" "$out/monster_run.wav"
