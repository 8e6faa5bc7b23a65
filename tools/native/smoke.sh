#!/bin/sh
# Publishes the native build and plays every scene under assets/scenes with it, headless, for
# 120 frames each with the log on, then plays every replay under docs/replays in the PlayerTest
# scene with both builds and compares the state fingerprints of their last frames. Fails on a
# non-zero exit, an error line in the log or a replay that ends differently.
#   tools/native/smoke.sh            publish, then play
#   tools/native/smoke.sh --no-publish   play the last published build
set -eu
repo=$(cd "$(dirname "$0")/../.." && pwd)
out="$repo/src/QuietHalls/bin/Release/net10.0/linux-x64/publish"
if [ "${1:-}" != "--no-publish" ]; then
    dotnet publish "$repo/src/QuietHalls" -c Release -r linux-x64 -nologo -v q
fi
dotnet build "$repo/src/QuietHalls" -c Release -nologo -v q >/dev/null
status=0
log=$(mktemp)
for file in "$repo"/assets/scenes/*.yaml; do
    scene=$(basename "$file" .yaml)
    [ "$scene" = build ] && continue
    if "$out/QuietHalls" --headless --frames 120 --fixed-dt 0.0166667 --scene "$scene" --log >"$log" 2>&1 \
        && ! grep -q '\[Error\]\|Unhandled exception' "$log"; then
        echo "ok    $scene"
    else
        echo "FAIL  $scene"; sed 's/^/      /' "$log" | tail -20; status=1
    fi
done
for replay in "$repo"/docs/replays/*.txt; do
    run="--headless --scene PlayerTest --fixed-dt 0.0166667 --seed 3 --frames 600 --stats --replay $replay"
    native=$("$out/QuietHalls" $run | grep -o 'state [0-9a-f]*')
    normal=$(dotnet "$repo/src/QuietHalls/bin/Release/net10.0/QuietHalls.dll" $run | grep -o 'state [0-9a-f]*')
    if [ "$native" = "$normal" ]; then echo "same  $(basename "$replay"): $native"
    else echo "DIFF  $(basename "$replay"): native $native, normal $normal"; status=1; fi
done
rm -f "$log"
exit $status
