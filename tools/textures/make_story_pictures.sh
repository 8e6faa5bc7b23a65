#!/bin/sh
# Draws the story's pictures with ImageMagick into assets/textures/story/: the task givers'
# thought clouds, the icons of the items they ask for, the phone's face and signal icons, the
# keypad lock, the dial lock's face and the diary's pages. No words are drawn, only digits and
# signs, so the pictures serve every language.
#
#   apt-get install imagemagick
#   sh tools/textures/make_story_pictures.sh
set -euf
cd "$(dirname "$0")/../.."
OUT=assets/textures/story
mkdir -p "$OUT"
FONT=assets/fonts/Andika-Bold.ttf
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT

# ---- thought clouds: a white cloud with a dark rim and two trailing bubbles ------------------
cloud() {
  convert -size 256x256 xc:none -fill white -stroke '#3A3A48' -strokewidth 6 \
    -draw "circle 128 112 128 36" -draw "circle 70 122 70 70" -draw "circle 186 122 186 70" \
    -draw "circle 98 160 98 112" -draw "circle 158 160 158 112" \
    -draw "circle 46 214 46 200" -draw "circle 22 240 22 232" \
    -stroke none -draw "circle 128 112 128 39" -draw "circle 70 122 70 73" -draw "circle 186 122 186 73" \
    -draw "circle 98 160 98 115" -draw "circle 158 160 158 115" -draw "rectangle 70 100 186 170" \
    "$1"
}
cloud "$TMP/cloud.png"
put() { convert "$TMP/cloud.png" "$1" -gravity center -geometry +0-8 -composite "$OUT/$2.png"; }

# a smiling face that waves
convert -size 150x120 xc:none -fill '#FFD24A' -stroke '#3A3A48' -strokewidth 5 -draw "circle 62 62 62 14" \
  -fill '#3A3A48' -stroke none -draw "circle 46 52 46 45" -draw "circle 78 52 78 45" \
  -fill none -stroke '#3A3A48' -strokewidth 5 -draw "arc 38 56 86 90 20 160" \
  -fill '#FFD24A' -stroke '#3A3A48' -strokewidth 4 -draw "roundrectangle 112 20 138 70 10 10" \
  -draw "roundrectangle 104 60 146 92 12 12" "$TMP/hello.png"
put "$TMP/hello.png" cloud_hello
# thinking: one, two, three dots
for n in 1 2 3; do
  args=""
  i=0
  while [ $i -lt $n ]; do x=$((30 + i * 45)); args="$args -draw \"circle $x 30 $x 14\""; i=$((i + 1)); done
  eval convert -size 150x60 xc:none -fill "'#6A6A80'" $args "$TMP/dots$n.png"
  put "$TMP/dots$n.png" cloud_think_$n
done
# the task: a big question mark
convert -size 120x130 xc:none -fill '#E07A2E' -stroke '#3A3A48' -strokewidth 4 -font "$FONT" -pointsize 130 -gravity center -annotate +0+6 '?' "$TMP/q.png"
put "$TMP/q.png" cloud_task
# not this one: a red cross
convert -size 110x110 xc:none -stroke '#D8403A' -strokewidth 22 -draw "line 18 18 92 92" -draw "line 92 18 18 92" "$TMP/x.png"
put "$TMP/x.png" cloud_wrong
# thank you: a green tick
convert -size 120x110 xc:none -fill none -stroke '#3FAE4A' -strokewidth 22 -draw "polyline 14 56 46 88 106 18" "$TMP/v.png"
put "$TMP/v.png" cloud_thanks
# the secret about the pills: a capsule that sleeps
convert -size 160x120 xc:none -stroke '#3A3A48' -strokewidth 5 -fill '#F2F2F2' -draw "roundrectangle 10 40 120 90 25 25" \
  -fill '#E05A5A' -draw "path 'M 65,40 L 95,40 A 25,25 0 0,1 95,90 L 65,90 Z'" \
  -stroke none -fill '#5A6AD8' -font "$FONT" -pointsize 44 -annotate +118+46 'z' -pointsize 32 -annotate +138+20 'z' "$TMP/pill.png"
put "$TMP/pill.png" cloud_pills_secret
# happy: a heart
convert -size 120x110 xc:none -fill '#E0466A' -stroke '#3A3A48' -strokewidth 5 \
  -draw "path 'M 60,100 C 10,65 0,40 15,22 C 30,4 55,10 60,32 C 65,10 90,4 105,22 C 120,40 110,65 60,100 Z'" "$TMP/heart.png"
put "$TMP/heart.png" cloud_happy

# ---- the things the givers ask for (cloud picture and inventory icon) ------------------------
teddy() {
  convert -size 128x128 xc:none -fill '#A0683A' -stroke '#4A2E18' -strokewidth 4 \
    -draw "circle 34 30 34 14" -draw "circle 94 30 94 14" -draw "circle 64 48 64 16" \
    -draw "ellipse 64 96 34 30 0 360" -draw "circle 30 84 30 70" -draw "circle 98 84 98 70" \
    -draw "circle 40 120 40 108" -draw "circle 88 120 88 108" \
    -fill '#E8C49A' -stroke none -draw "ellipse 64 58 13 9 0 360" -draw "ellipse 64 98 18 16 0 360" \
    -fill '#2A1A10' -draw "circle 54 42 54 38" -draw "circle 74 42 74 38" -draw "circle 64 55 64 51" "$1"
}
lens() {
  convert -size 128x128 xc:none -fill '#2E2E36' -stroke '#101014' -strokewidth 4 -draw "circle 64 64 64 8" \
    -fill '#5A7AB8' -draw "circle 64 64 64 30" -fill '#9AC0F0' -stroke none -draw "circle 52 52 52 44" \
    -fill none -stroke '#8A8A96' -strokewidth 3 -draw "circle 64 64 64 20" "$1"
}
film() {
  convert -size 128x128 xc:none -fill '#3A3A3A' -stroke '#101010' -strokewidth 4 -draw "roundrectangle 22 18 82 110 10 10" \
    -fill '#D8A030' -draw "rectangle 82 40 120 88" -fill '#101010' -stroke none \
    -draw "rectangle 88 44 94 50" -draw "rectangle 100 44 106 50" -draw "rectangle 112 44 118 50" \
    -draw "rectangle 88 78 94 84" -draw "rectangle 100 78 106 84" -draw "rectangle 112 78 118 84" \
    -fill '#E8E8E8' -draw "rectangle 34 40 70 86" "$1"
}
battery() {
  convert -size 128x128 xc:none -fill '#2E8A4A' -stroke '#103A1E' -strokewidth 4 -draw "roundrectangle 34 22 94 118 8 8" \
    -fill '#B8B8C0' -draw "rectangle 52 8 76 22" -fill '#F0F0F0' -stroke none -font "$FONT" -pointsize 56 -gravity center -annotate +0+8 '+' "$1"
}
for thing in teddy lens film battery; do
  $thing "$OUT/icon_$thing.png"
  convert "$OUT/icon_$thing.png" -resize 120x120 "$TMP/$thing.png"
  put "$TMP/$thing.png" cloud_$thing
done
# the camera, whole again
convert -size 150x110 xc:none -fill '#2E2E36' -stroke '#101014' -strokewidth 4 -draw "roundrectangle 8 26 142 104 12 12" \
  -draw "rectangle 40 10 80 28" -fill '#5A7AB8' -draw "circle 75 65 75 33" -fill '#9AC0F0' -stroke none -draw "circle 66 56 66 48" \
  -fill '#FFE070' -draw "rectangle 112 36 132 48" "$TMP/camera.png"
put "$TMP/camera.png" cloud_camera

# ---- the phone: body, green display, twelve keys, call and hang-up -------------------------
convert -size 256x512 xc:none -fill '#23252E' -stroke '#0E0F14' -strokewidth 6 -draw "roundrectangle 6 6 250 506 36 36" \
  -fill '#9CC49A' -stroke '#3A4A38' -strokewidth 4 -draw "roundrectangle 28 44 228 180 10 10" \
  -fill '#3FAE4A' -stroke '#143A18' -draw "roundrectangle 30 198 118 236 14 14" \
  -fill '#D8403A' -stroke '#4A1410' -draw "roundrectangle 138 198 226 236 14 14" \
  -fill '#F4F4F4' -stroke none -draw "path 'M 56,210 q 18,-10 36,0 l -4,10 q -14,-6 -28,0 z'" \
  -draw "path 'M 164,224 q 18,-10 36,0 l -4,10 q -14,-6 -28,0 z'" "$TMP/phone.png"
keys="1 2 3 4 5 6 7 8 9 * 0 #"
i=0
for k in $keys; do
  col=$((i % 3)); row=$((i / 3))
  x=$((28 + col * 70)); y=$((252 + row * 62))
  convert "$TMP/phone.png" -fill '#3A3D4A' -stroke '#0E0F14' -strokewidth 3 -draw "roundrectangle $x $y $((x + 60)) $((y + 52)) 12 12" \
    -fill '#F4F4F4' -stroke none -font "$FONT" -pointsize 38 -gravity northwest -annotate +$((x + 18))+$((y + 2)) "$k" "$TMP/phone.png"
  i=$((i + 1))
done
cp "$TMP/phone.png" "$OUT/phone_face.png"
# signal icons
convert -size 64x64 xc:none -fill '#1E2A1C' -draw "rectangle 6 46 16 58" -draw "rectangle 20 34 30 58" -draw "rectangle 34 22 44 58" -draw "rectangle 48 8 58 58" "$OUT/signal_good.png"
convert -size 64x64 xc:none -fill '#5A6A58' -draw "rectangle 6 46 16 58" -draw "rectangle 20 34 30 58" -draw "rectangle 34 22 44 58" -draw "rectangle 48 8 58 58" \
  -stroke '#C8302A' -strokewidth 8 -draw "line 8 8 56 56" "$OUT/signal_none.png"

# ---- the keypad lock: brushed plate, display, 1-9, cancel, 0, enter and the change key -------
convert -size 256x400 gradient:'#9A9EA8'-'#6A6E78' -fill none -stroke '#3A3C44' -strokewidth 8 -draw "roundrectangle 4 4 252 396 18 18" \
  -fill '#1A2A1E' -stroke '#2A2C34' -strokewidth 4 -draw "roundrectangle 24 22 232 78 8 8" "$TMP/pad.png"
i=0
for k in 1 2 3 4 5 6 7 8 9 C 0 OK; do
  col=$((i % 3)); row=$((i / 3))
  x=$((24 + col * 72)); y=$((96 + row * 60))
  fill='#E4E6EC'; ink='#2A2C34'
  [ "$k" = C ] && fill='#E8A09A' && ink='#6A1410'
  [ "$k" = OK ] && fill='#9AD8A0' && ink='#144A1E'
  convert "$TMP/pad.png" -fill "$fill" -stroke '#3A3C44' -strokewidth 3 -draw "roundrectangle $x $y $((x + 64)) $((y + 50)) 8 8" "$TMP/pad.png"
  if [ "$k" = OK ]; then
    convert "$TMP/pad.png" -fill none -stroke "$ink" -strokewidth 8 -draw "polyline $((x + 16)),$((y + 26)) $((x + 28)),$((y + 38)) $((x + 48)),$((y + 12))" "$TMP/pad.png"
  else
    convert "$TMP/pad.png" -fill "$ink" -stroke none -font "$FONT" -pointsize 36 -gravity northwest -annotate +$((x + 20))+$((y + 1)) "$k" "$TMP/pad.png"
  fi
  i=$((i + 1))
done
# the change key: a wide key with a key drawn on it
convert "$TMP/pad.png" -fill '#F0D890' -stroke '#3A3C44' -strokewidth 3 -draw "roundrectangle 24 340 232 384 8 8" \
  -fill none -stroke '#5A4410' -strokewidth 6 -draw "circle 100 362 100 352" -draw "line 110 362 160 362" -draw "line 150 362 150 372" -draw "line 140 362 140 370" \
  "$OUT/keypad_face.png"

# ---- the dial: forty ticks, a number every fifth, zero at the top ---------------------------
convert -size 512x512 xc:none -fill '#2A2C34' -stroke '#101014' -strokewidth 8 -draw "circle 256 256 256 8" \
  -fill '#3E414C' -stroke '#8A8E9A' -strokewidth 4 -draw "circle 256 256 256 40" "$TMP/dial.png"
args=""
p=0
while [ $p -lt 40 ]; do
  # position p sits at the top when the dial has turned p steps; the numbers run clockwise
  a=$(awk -v p=$p 'BEGIN { printf "%.4f", -p * 9 * 3.14159265 / 180 }')
  len=18; [ $((p % 5)) -eq 0 ] && len=34
  x1=$(awk -v a=$a 'BEGIN { printf "%.1f", 256 + 232 * sin(a) }'); y1=$(awk -v a=$a 'BEGIN { printf "%.1f", 256 - 232 * cos(a) }')
  x2=$(awk -v a=$a -v l=$len 'BEGIN { printf "%.1f", 256 + (232 - l) * sin(a) }'); y2=$(awk -v a=$a -v l=$len 'BEGIN { printf "%.1f", 256 - (232 - l) * cos(a) }')
  args="$args -draw 'line $x1 $y1 $x2 $y2'"
  p=$((p + 1))
done
eval convert "$TMP/dial.png" -stroke "'#E8E8EE'" -strokewidth 5 $args "$TMP/dial.png"
p=0
while [ $p -lt 40 ]; do
  a=$(awk -v p=$p 'BEGIN { printf "%.4f", -p * 9 * 3.14159265 / 180 }')
  x=$(awk -v a=$a 'BEGIN { printf "%d", 176 * sin(a) }'); y=$(awk -v a=$a 'BEGIN { printf "%d", -176 * cos(a) }')
  sx=+; [ "$x" -lt 0 ] && sx=; sy=+; [ "$y" -lt 0 ] && sy=
  convert "$TMP/dial.png" -fill '#F4F4F8' -stroke none -font "$FONT" -pointsize 40 -gravity center -annotate "$sx$x$sy$y" "$p" "$TMP/dial.png"
  p=$((p + 5))
done
convert "$TMP/dial.png" -fill '#C8A040' -stroke '#5A4410' -strokewidth 4 -draw "circle 256 256 256 226" "$OUT/dial_face.png"

# ---- the diary: an open page of ruled paper, and the map page ------------------------------
convert -size 512x360 xc:'#F4ECD8' "$TMP/paper.png"
i=60
while [ $i -lt 350 ]; do convert "$TMP/paper.png" -stroke '#B8C8E0' -strokewidth 2 -draw "line 20 $i 492 $i" "$TMP/paper.png"; i=$((i + 28)); done
convert "$TMP/paper.png" -stroke '#E0A0A0' -strokewidth 3 -draw "line 48 10 48 350" -stroke '#C8B890' -strokewidth 6 -draw "line 256 0 256 360" "$OUT/diary_page.png"
# the map: rooms of the ground floor drawn in pencil
convert "$OUT/diary_page.png" -fill none -stroke '#4A4A5A' -strokewidth 4 \
  -draw "rectangle 300 40 480 320" -draw "line 300 150 480 150" -draw "line 390 150 390 320" -draw "line 300 235 390 235" \
  -stroke '#C8302A' -strokewidth 5 -draw "line 440 250 470 280" -draw "line 470 250 440 280" \
  -stroke '#4A4A5A' -strokewidth 3 -draw "line 410 200 470 200" -draw "line 410 214 470 214" -draw "line 410 228 470 228" \
  "$OUT/diary_map.png"
ls "$OUT" | wc -l
