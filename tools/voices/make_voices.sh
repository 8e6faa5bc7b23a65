#!/bin/sh
# Speaks the voiced lines of the story in all 15 languages and writes them as small Ogg Vorbis
# files (mono, 11 025 Hz) under assets/sounds/voices/<language file name>/.
#
#   apt-get install espeak-ng sox libsox-fmt-all
#   sh tools/voices/make_voices.sh
#
# The text of every line is read from its row of the language files, so a changed translation
# is spoken again by re-running the script. Each speaker has its own voice (variant, pitch and
# speed); the phone's recordings also pass through a telephone band filter.
set -eu
cd "$(dirname "$0")/../.."
OUT=assets/sounds/voices
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT

# language file -> espeak-ng voice
voice_of() {
  case "$1" in
    Eng) echo en-gb ;; Rus) echo ru ;; DE) echo de ;; ES-419) echo es-419 ;; ES) echo es ;;
    FR) echo fr ;; ID) echo id ;; IT) echo it ;; JA) echo ja ;; KO) echo ko ;; PT) echo pt-br ;;
    TH) echo th ;; TR) echo tr ;; ZH-CN) echo cmn ;; HU) echo hu ;;
  esac
}

# name row speaker
LINES="
girl_greeting 161 girl
girl_task 162 girl
girl_thanks 163 girl
girl_chatter_1 164 girl
girl_chatter_2 165 girl
girl_chatter_3 166 girl
boy_greeting 167 boy
boy_task 168 boy
boy_thanks 169 boy
boy_chatter_1 170 boy
boy_chatter_2 171 boy
phone_grandma 365 grandma
phone_nurse 366 nurse
phone_stranger 367 stranger
phone_unknown 368 operator
"

# speaker -> "variant pitch speed filter"
style_of() {
  case "$1" in
    girl) echo "f4 85 155 none" ;;
    boy) echo "m3 72 165 none" ;;
    grandma) echo "f2 38 128 phone" ;;
    nurse) echo "f1 55 150 phone" ;;
    stranger) echo "whisper 30 130 phone" ;;
    operator) echo "f5 50 160 phone" ;;
  esac
}

for file in assets/Languages/*.txt; do
  lang=$(basename "$file" .txt)
  v=$(voice_of "$lang")
  mkdir -p "$OUT/$lang"
  echo "$LINES" | while read -r name row speaker; do
    [ -n "$name" ] || continue
    set -- $(style_of "$speaker")
    variant=$1 pitch=$2 speed=$3 filter=$4
    text=$(sed -n "${row}p" "$file" | cut -d';' -f1 | sed 's/<br>/ /g; s/<[^>]*>//g')
    espeak-ng -v "$v+$variant" -p "$pitch" -s "$speed" -w "$TMP/line.wav" -- "$text"
    if [ "$filter" = phone ]; then
      sox "$TMP/line.wav" -r 11025 -c 1 -C -1 "$OUT/$lang/$name.ogg" sinc 300-3400 gain -n -2
    else
      sox "$TMP/line.wav" -r 11025 -c 1 -C -1 "$OUT/$lang/$name.ogg" gain -n -2
    fi
  done
done
du -sh "$OUT"
