#!/bin/sh
# Makes assets/textures/fear_vignette.png: the fear overlay of a hunt, clear in the middle and
# darkening toward the edges, so the view stays readable even when the overlay is at full strength.
#   apt-get install imagemagick
set -e
out="$(dirname "$0")/../../assets/textures/fear_vignette.png"
convert -size 512x288 radial-gradient:'rgba(255,255,255,0)'-'rgba(255,255,255,1)' \
  -channel A -evaluate pow 1.6 +channel -resize 512x288! PNG32:"$out"
