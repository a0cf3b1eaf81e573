#!/usr/bin/env bash
# Renders the referee's announcer lines once into the WAV files the game ships
# (src/Ippon.Game/Content/Audio/Voices). Needs espeak-ng and sox:
#   apt-get install -y espeak-ng sox
# Japanese calls are spoken by espeak-ng's Japanese voice from kana, English words by its
# British voice; sox joins the parts, adds a little hall echo, and writes 22.05 kHz mono 16-bit.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
out="$here/src/Ippon.Game/Content/Audio/Voices"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

ja() { espeak-ng -v ja+m3 -s 150 -p 38 -a 190 -w "$work/$1.wav" "$2"; }
en() { espeak-ng -v en-gb-x-rp+m3 -s 150 -p 38 -a 190 -w "$work/$1.wav" "$2"; }

# line NAME PART... : joins the rendered parts with a short pause and finishes the clip
line() {
  local name="$1"; shift
  local parts=()
  for p in "$@"; do
    sox "$work/$p.wav" -r 22050 -c 1 "$work/$p-n.wav"
    parts+=("$work/$p-n.wav" "$work/gap.wav")
  done
  unset 'parts[${#parts[@]}-1]'
  sox "${parts[@]}" "$work/$name-raw.wav"
  sox "$work/$name-raw.wav" "$work/$name-fx.wav" \
    silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse \
    gain -6 reverb 18 50 60 pad 0 0.25 norm -1
  # start and end at rest, so the call never clicks
  sox "$work/$name-fx.wav" -b 16 "$out/$name.wav" fade t 0.005 -0 0.03
}

sox -n -r 22050 -c 1 "$work/gap.wav" trim 0 0.12

ja hajime   "はじめ！"
ja shobu    "しょうぶ、はじめ！"
ja ippon    "いっぽん！"
en youwin   "You win!"
ja make     "まけ。"
en youlose  "You lose."
ja ato      "あと、しばらく！"
en tensec   "Ten seconds!"

line Begin       hajime
line Begin2      shobu
line Win         ippon youwin
line Lose        make youlose
line TimeWarning ato tensec

for f in "$out"/*.wav; do
  printf '%s: %s s\n' "$(basename "$f")" "$(soxi -D "$f")"
done
