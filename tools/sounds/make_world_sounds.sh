#!/bin/sh
# Makes the sounds of the building's doors, windows, furniture and fixtures with sox (every one
# is synthesised here, nothing is recorded or downloaded). Run from the repository root:
#   sh tools/sounds/make_world_sounds.sh
# The files land in assets/sounds/world/ as 22050 Hz mono 16-bit WAV.
set -eu
out=assets/sounds/world
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
fmt="-r 22050 -c 1 -b 16"

# Wooden door opening: a hinge creak (a wavering saw tone sliding up) over a soft air rush.
sox -R -n $fmt "$tmp/creak.wav" synth 0.9 sawtooth 180-420 tremolo 23 70 gain -4 lowpass 1800 gain -10 fade q 0.05 0.9 0.3
sox -R -n $fmt "$tmp/rush.wav" synth 0.9 brownnoise gain -4 lowpass 500 gain -22 fade q 0.2 0.9 0.4
sox -R -m "$tmp/creak.wav" "$tmp/rush.wav" "$out/door_open.wav" norm -3

# Door shutting: the leaf's thud and the latch's click.
sox -R -n $fmt "$tmp/thud.wav" synth 0.35 sine 70-45 fade q 0.002 0.35 0.3 gain -4
sox -R -n $fmt "$tmp/click.wav" synth 0.06 square 1900 fade q 0 0.06 0.05 gain -8 highpass 900 gain -14 pad 0.08
sox -R -m "$tmp/thud.wav" "$tmp/click.wav" "$out/door_close.wav" norm -3

# A key turning in a lock: two metal clicks and a bolt sliding back.
sox -R -n $fmt "$tmp/k1.wav" synth 0.05 square 2600 gain -8 highpass 1200 fade q 0 0.05 0.04
sox -R -n $fmt "$tmp/k2.wav" synth 0.09 noise bandpass 3200 400 fade q 0 0.09 0.07 gain -3
sox -R -n $fmt "$tmp/k3.wav" synth 0.12 square 1500 gain -8 highpass 700 fade q 0 0.12 0.1 gain -4
sox -R "$tmp/k1.wav" "$tmp/k2.wav" "$tmp/k3.wav" "$out/door_unlock.wav" pad 0 0.1 norm -4

# The padlock dropping onto the floor: a heavy clank and a short rattle.
sox -R -n $fmt "$tmp/clank.wav" synth 0.5 sine 640 sine 1310 fade q 0.001 0.5 0.45 gain -6
sox -R -n $fmt "$tmp/rattle.wav" synth 0.3 noise bandpass 2400 800 tremolo 28 90 fade q 0.01 0.3 0.25 gain -14 pad 0.12
sox -R -m "$tmp/clank.wav" "$tmp/rattle.wav" "$out/padlock_drop.wav" norm -4

# Glass door: a lighter swing with the rubber seal's squeak.
sox -R -n $fmt "$tmp/seal.wav" synth 0.6 sine 900-1500 tremolo 9 40 fade q 0.05 0.6 0.3 gain -14
sox -R -n $fmt "$tmp/air.wav" synth 0.6 pinknoise gain -4 lowpass 1200 gain -22 fade q 0.2 0.6 0.3
sox -R -m "$tmp/seal.wav" "$tmp/air.wav" "$out/glass_door_open.wav" norm -4
sox -R -n $fmt "$tmp/gthud.wav" synth 0.3 sine 180-120 fade q 0.002 0.3 0.28 gain -6
sox -R -n $fmt "$tmp/gring.wav" synth 0.4 sine 2900 sine 4100 fade q 0.001 0.4 0.38 gain -22
sox -R -m "$tmp/gthud.wav" "$tmp/gring.wav" "$out/glass_door_close.wav" norm -4

# A drawer on wooden runners: a rough slide and a soft bump at the end.
sox -R -n $fmt "$tmp/slide.wav" synth 0.6 brownnoise bandpass 700 500 tremolo 40 60 fade q 0.05 0.6 0.15 gain -6
sox -R -n $fmt "$tmp/bump.wav" synth 0.15 sine 110-70 fade q 0.001 0.15 0.14 gain -6 pad 0.5
sox -R -m "$tmp/slide.wav" "$tmp/bump.wav" "$out/drawer_slide.wav" norm -4

# Cupboard and wardrobe doors: a short dry creak.
sox -R -n $fmt "$out/cupboard_creak.wav" synth 0.55 sawtooth 260-340 tremolo 31 80 gain -4 lowpass 2200 fade q 0.03 0.55 0.2 norm -5

# Window sash: wood on wood and a glass tremble; closing ends with a knock.
sox -R -n $fmt "$tmp/sash.wav" synth 0.7 brownnoise bandpass 1100 700 fade q 0.1 0.7 0.2 gain -8
sox -R -n $fmt "$tmp/pane.wav" synth 0.7 sine 2200 tremolo 17 60 fade q 0.05 0.7 0.5 gain -26
sox -R -m "$tmp/sash.wav" "$tmp/pane.wav" "$out/window_open.wav" norm -4
sox -R -n $fmt "$tmp/knock.wav" synth 0.2 sine 150-90 fade q 0.001 0.2 0.18 pad 0.35
sox -R -m "$tmp/sash.wav" "$tmp/knock.wav" "$out/window_close.wav" norm -4
# The window handle turning.
sox -R -n $fmt "$tmp/h1.wav" synth 0.14 square 900-600 gain -8 highpass 400 fade q 0 0.14 0.1 gain -6
sox -R -n $fmt "$tmp/h2.wav" synth 0.05 square 2000 gain -8 highpass 900 fade q 0 0.05 0.04 gain -8
sox -R "$tmp/h1.wav" "$tmp/h2.wav" "$out/window_unlock.wav" pad 0 0.1 norm -5

# Breaking glass: a crack, then shards ringing and falling.
sox -R -n $fmt "$tmp/crack.wav" synth 0.12 whitenoise gain -8 highpass 2000 fade q 0 0.12 0.1
sox -R -n $fmt "$tmp/s1.wav" synth 0.9 sine 3300 sine 4700 sine 6100 fade q 0.001 0.9 0.85 gain -12
sox -R -n $fmt "$tmp/s2.wav" synth 0.8 whitenoise gain -8 highpass 3500 tremolo 33 95 fade q 0.01 0.8 0.7 gain -10 pad 0.15
sox -R -m "$tmp/crack.wav" "$tmp/s1.wav" "$tmp/s2.wav" "$out/glass_break.wav" norm -3

# Water running from a tap (seamless loop) and the tap closing with a squeak and a drip.
sox -R -n $fmt "$tmp/w.wav" synth 2.2 pinknoise bandpass 1700 1400 tremolo 6 20 gain -8
sox -R "$tmp/w.wav" "$out/water_running.wav" fade q 0.1 2.2 0.1 norm -6
sox -R -n $fmt "$tmp/sq.wav" synth 0.25 sine 1200-1700 tremolo 14 50 fade q 0.02 0.25 0.1 gain -8
sox -R -n $fmt "$tmp/dr.wav" synth 0.12 sine 1400-700 fade q 0.001 0.12 0.1 gain -10 pad 0.35
sox -R -m "$tmp/sq.wav" "$tmp/dr.wav" "$out/tap_close.wav" norm -5

# The toilet flushing: a lever clack, the rush swelling and draining away.
sox -R -n $fmt "$tmp/lever.wav" synth 0.08 square 700 gain -8 highpass 300 fade q 0 0.08 0.06 gain -6
sox -R -n $fmt "$tmp/flush.wav" synth 3.2 pinknoise gain -4 lowpass 2500 tremolo 3 30 fade q 0.4 3.2 1.6 gain -6 pad 0.1
sox -R -m "$tmp/lever.wav" "$tmp/flush.wav" "$out/toilet_flush.wav" norm -4

# A screwdriver working a screw (seamless loop): a dry ratchet.
sox -R -n $fmt "$tmp/tick.wav" synth 0.03 noise bandpass 4200 1500 fade q 0 0.03 0.025
sox -R "$tmp/tick.wav" "$tmp/tick1.wav" pad 0 0.09
sox -R "$tmp/tick1.wav" "$tmp/tick1.wav" "$tmp/tick1.wav" "$tmp/tick1.wav" "$tmp/tick1.wav" "$tmp/tick1.wav" "$out/screwing.wav" norm -8

# The grille falling off the wall and the loose duct panel giving way: sheet metal crashing.
sox -R -n $fmt "$tmp/m1.wav" synth 0.9 sine 310 sine 470 sine 820 fade q 0.001 0.9 0.8 gain -8
sox -R -n $fmt "$tmp/m2.wav" synth 0.6 brownnoise bandpass 900 700 fade q 0.001 0.6 0.5 gain -6
sox -R -m "$tmp/m1.wav" "$tmp/m2.wav" "$out/grille_fall.wav" norm -3
sox -R -n $fmt "$tmp/p1.wav" synth 1.2 sine 190 sine 260 sine 540 tremolo 11 40 fade q 0.001 1.2 1.0 gain -8
sox -R -m "$tmp/p1.wav" "$tmp/m2.wav" "$out/panel_fall.wav" norm -3

# The electrical box: its tin door creaking open, and the heavy switch snapping over.
sox -R -n $fmt "$out/fusebox_door.wav" synth 0.5 sawtooth 520-700 tremolo 37 70 gain -8 highpass 300 gain -4 lowpass 3500 fade q 0.02 0.5 0.2 norm -6
sox -R -n $fmt "$tmp/snap.wav" synth 0.07 square 1100 gain -8 highpass 500 fade q 0 0.07 0.06
sox -R -n $fmt "$tmp/hum.wav" synth 0.35 sine 100 sine 50 fade q 0.01 0.35 0.3 gain -18
sox -R -m "$tmp/snap.wav" "$tmp/hum.wav" "$out/switch_click.wav" norm -4

echo "made $(ls "$out" | wc -l) sounds in $out"
