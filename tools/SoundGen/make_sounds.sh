#!/usr/bin/env bash
# Writes every sound clip of the game as 44.1 kHz mono 16-bit WAV into the bundles under
# assets/StreamingAssets/Android, and refreshes those bundles' hashes in the manifest.
# Needs espeak-ng, sox, jq and md5sum at asset time only (apt-get install -y espeak-ng sox jq);
# the output is committed, so building and running the game needs none of them.
# Run from anywhere inside the repository: tools/SoundGen/make_sounds.sh
set -euo pipefail

root=$(cd "$(dirname "$0")/../.." && pwd)
bundles="$root/assets/StreamingAssets/Android"
manifest="$bundles/Android/AssetBundleManifest.manifest.json"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

for tool in espeak-ng sox jq md5sum; do
    command -v "$tool" >/dev/null || { echo "make_sounds: $tool is missing (apt-get install -y espeak-ng sox jq)" >&2; exit 1; }
done

RATE=44100
# -R: the same output on every run (noise and dither are seeded); warnings shown, as a clipped
# intermediate step is a fault of this script.
export SOX_OPTS="-R -V2"
# A measured British male voice, slower than conversation, a little low: a chair umpire on the PA.
VOICE="en-gb-x-rp+m3"
SPEED=128
PITCH=38

pregame="$bundles/sound/pregame"
ingame="$bundles/sound/ingame"
ui="$bundles/ui/ui_sound"
mkdir -p "$pregame" "$ingame" "$ui"
rm -f "$pregame"/*.wav "$ingame"/*.wav "$ui"/*.wav "$ui"/*.clip.json
printf '{"name": "sound/pregame"}\n' > "$pregame/_bundle.json"
printf '{"name": "sound/ingame"}\n' > "$ingame/_bundle.json"
printf '{"name": "ui/ui_sound"}\n' > "$ui/_bundle.json"

# finish IN OUT PEAK_DB: mono, 44.1 kHz, 16 bit, silence trimmed at both ends, peak normalised.
finish() {
    SOX_OPTS="-R -V1" sox "$1" -r $RATE -c 1 -b 16 "$2" silence 1 0.005 0.2% reverse silence 1 0.005 0.05% reverse pad 0 0.02 gain -n "$3" dither -s
}

# say NAME TEXT [PITCH]: an umpire call, with a touch of stadium room.
say() {
    local name=$1 text=$2 pitch=${3:-$PITCH}
    espeak-ng -v "$VOICE" -s $SPEED -p "$pitch" -a 100 -w "$tmp/$name.raw.wav" "$text"
    sox "$tmp/$name.raw.wav" -r $RATE "$tmp/$name.room.wav" gain -6 highpass 120 reverb 22 40 60 pad 0 0.15
    finish "$tmp/$name.room.wav" "$ingame/$name.wav" -2
}

# A first half rises (more to come), a second half falls.
say v_love_01 "Love,"
say v_fifteen_01 "Fifteen,"
say v_thirty_01 "Thirty,"
say v_forty_01 "Forty,"
say v_love_02 "love."
say v_fifteen_02 "fifteen."
say v_thirty_02 "thirty."
say v_forty_02 "forty."
say v_all "all."
say v_deuce "Deuce."
say v_advplayer "Advantage, player."
say v_advopponent "Advantage, opponent."
say v_fault "Fault!" 45
say v_out "Out!" 48
say v_gameplayer "Game, player."
say v_gameopponent "Game, opponent."
say v_setplayer "Set, player."
say v_setopponent "Set, opponent."
say v_youwin "Game, set and match. You win!"
say v_youlose "Game, set and match. You lose."
say v_readyserve "Ready to serve."
say v_readyreceive "Ready to receive."

# Grunts: short voiced bursts, a low one, a higher one and a long effortful one (smash, serve).
grunt() {
    local name=$1 text=$2 pitch=$3 speed=$4
    espeak-ng -v "en-gb+m7" -s "$speed" -p "$pitch" -a 100 -w "$tmp/$name.raw.wav" "$text"
    sox "$tmp/$name.raw.wav" -r $RATE "$tmp/$name.g.wav" gain -8 overdrive 8 lowpass 2500 gain -3 fade q 0.005 -0 0.12
    finish "$tmp/$name.g.wav" "$ingame/$name.wav" -4
}
grunt v_manpower_01 "hah" 30 220
grunt v_manpower_02 "hyah" 45 240
grunt v_manpower_03 "huaah" 25 160

# Ball on strings: a damped pluck with a short bright noise crack on top.
hit() {
    local name=$1 freq=$2 len=$3 crack=$4 peak=$5
    sox -n -r $RATE -c 1 "$tmp/$name.tone.wav" synth "$len" pluck "$freq" fade q 0 "$len" "$(echo "$len * 0.9" | bc -l)"
    sox -n -r $RATE -c 1 "$tmp/$name.crack.wav" synth 0.025 whitenoise vol 0.5 highpass 2500 fade q 0 0.025 0.02 vol "$crack"
    sox -m "$tmp/$name.tone.wav" "$tmp/$name.crack.wav" "$tmp/$name.mix.wav" pad 0 0.05
    finish "$tmp/$name.mix.wav" "$ingame/$name.wav" "$peak"
}
hit s_hitball 1150 0.16 0.9 -1
hit s_hitballmid 950 0.14 0.6 -3
hit s_hitballsoft 780 0.12 0.3 -6

# Bounce: a low, short thud of the felt ball on the court.
sox -n -r $RATE -c 1 "$tmp/g1.wav" synth 0.09 sine 260-140 fade q 0.002 0.09 0.08
sox -n -r $RATE -c 1 "$tmp/g2.wav" synth 0.03 brownnoise lowpass 900 fade q 0 0.03 0.025 vol 0.7
sox -m "$tmp/g1.wav" "$tmp/g2.wav" "$tmp/g.wav" pad 0 0.05
finish "$tmp/g.wav" "$ingame/s_hitground.wav" -5

# Applause: many hands (band-limited noise shaken at clapping rates), a crowd bed under it;
# the big one adds a cheer.
applause() {
    local dir=$1 name=$2 len=$3 peak=$4 cheer=$5
    sox -n -r $RATE -c 1 "$tmp/$name.h1.wav" synth "$len" pinknoise band 2400 1800 tremolo 11 70
    sox -n -r $RATE -c 1 "$tmp/$name.h2.wav" synth "$len" whitenoise band 3200 2000 tremolo 14.5 60 vol 0.6
    sox -n -r $RATE -c 1 "$tmp/$name.h3.wav" synth "$len" pinknoise band 1500 900 tremolo 8.7 80 vol 0.7
    sox -n -r $RATE -c 1 "$tmp/$name.bed.wav" synth "$len" brownnoise lowpass 700 vol "$cheer"
    sox -m "$tmp/$name.h1.wav" "$tmp/$name.h2.wav" "$tmp/$name.h3.wav" "$tmp/$name.bed.wav" "$tmp/$name.mix.wav" gain -6 highpass 60 \
        reverb 30 fade q 0.15 "$len" "$(echo "$len * 0.55" | bc -l)"
    finish "$tmp/$name.mix.wav" "$dir/$name.wav" "$peak"
}
applause "$ingame" s_applause_small 1.6 -9 0.2
applause "$pregame" s_applause_mid 2.8 -6 0.35
applause "$ingame" s_applause_big 4.5 -3 0.6

# Interface sounds: soft, short, never louder than the umpire.
# tone NAME "FREQ:LEN FREQ:LEN ..." PEAK [WAVE]: notes played one after the other with soft edges.
tone() {
    local name=$1 notes=$2 peak=$3 wave=${4:-sine}
    local parts=()
    local i=0
    for n in $notes; do
        local f=${n%%:*} l=${n##*:}
        sox -n -r $RATE -c 1 "$tmp/$name.$i.wav" synth "$l" "$wave" "$f" fade q 0.004 "$l" "$(echo "$l * 0.7" | bc -l)"
        parts+=("$tmp/$name.$i.wav")
        i=$((i + 1))
    done
    sox "${parts[@]}" "$tmp/$name.seq.wav" gain -6 reverb 15 pad 0 0.05
    finish "$tmp/$name.seq.wav" "$ui/$name.wav" "$peak"
}
tone s_menubutton_go "880:0.05 1320:0.08" -10
tone s_menubutton_back "1100:0.05 740:0.08" -10
tone set_ui_switch "1600:0.03" -12 square
tone set_ui "660:0.06 990:0.1" -12
tone slide_hover "2000:0.025" -16
tone play_game "523:0.07 659:0.07 784:0.07 1047:0.22" -6
tone s_searchcomplete "988:0.09 1319:0.25" -7

# Card reveals: a chord that grows with the card's rarity.
chord() {
    local name=$1 len=$2 peak=$3; shift 3
    local parts=()
    local i=0
    for f in "$@"; do
        sox -n -r $RATE -c 1 "$tmp/$name.$i.wav" synth "$len" sine "$f" fade q 0.01 "$len" "$(echo "$len * 0.8" | bc -l)" vol 0.3
        parts+=("$tmp/$name.$i.wav")
        i=$((i + 1))
    done
    if [ ${#parts[@]} -gt 1 ]; then
        sox -m "${parts[@]}" "$tmp/$name.mix.wav" gain -6 reverb 40 pad 0 0.1
    else
        sox "${parts[0]}" "$tmp/$name.mix.wav" gain -6 reverb 40 pad 0 0.1
    fi
    finish "$tmp/$name.mix.wav" "$ui/$name.wav" "$peak"
}
chord s_cardshow1 0.45 -9 659 988
chord s_cardshow2 0.7 -7 523 659 784 1047
chord s_cardshow3 1.1 -5 392 523 659 784 1047 1568

# Chest chosen: a wooden knock. Chest opened: a rising whoosh and a bright chime.
sox -n -r $RATE -c 1 "$tmp/k1.wav" synth 0.12 pluck 180 fade q 0 0.12 0.1
sox -n -r $RATE -c 1 "$tmp/k2.wav" synth 0.12 pluck 240 fade q 0 0.12 0.1
sox "$tmp/k1.wav" "$tmp/k2.wav" "$tmp/k.wav" gain -6 lowpass 1800 reverb 20 pad 0 0.05
finish "$tmp/k.wav" "$ui/s_chest_choose.wav" -7
sox -n -r $RATE -c 1 "$tmp/w.wav" synth 0.35 pinknoise sinc 600-3000 fade q 0.2 0.35 0.1 vol 0.5
sox -n -r $RATE -c 1 "$tmp/c.wav" synth 0.5 sine 1568 fade q 0.005 0.5 0.45 vol 0.6
sox "$tmp/w.wav" "$tmp/c.wav" "$tmp/wc.wav" gain -6 reverb 30 pad 0 0.05
finish "$tmp/wc.wav" "$ui/s_chest_open.wav" -7

# Coins flowing: quick metallic pings; gems: round bubbly blips.
pings() {
    local name=$1 wave=$2 peak=$3; shift 3
    local parts=()
    local i=0
    for f in "$@"; do
        sox -n -r $RATE -c 1 "$tmp/$name.$i.wav" synth 0.06 "$wave" "$f" synth 0.06 sine amod 2900 fade q 0.002 0.06 0.05
        parts+=("$tmp/$name.$i.wav")
        i=$((i + 1))
    done
    sox "${parts[@]}" "$tmp/$name.seq.wav" gain -6 reverb 20 pad 0 0.05
    finish "$tmp/$name.seq.wav" "$ui/$name.wav" "$peak"
}
pings s_coinsflow triangle -10 2637 3136 2794 3520 2960 3322 3951
pings s_jellyflow sine -10 880 1175 988 1319 1047 1397 1568

# The bundles' hashes: md5 of their files in ordinal name order, as the art generator does.
update_hash() {
    local name=$1 dir="$bundles/$1"
    local hash
    hash=$(cd "$dir" && LC_ALL=C ls -1 | LC_ALL=C sort | xargs cat | md5sum | cut -d' ' -f1)
    jq --arg n "$name" --arg h "$hash" --indent 2 '
        if any(.bundles[]; .name == $n)
        then .bundles |= map(if .name == $n then .hash = $h else . end)
        else .bundles += [{name: $n, hash: $h, dependencies: []}] end' "$manifest" > "$tmp/manifest.json"
    cp "$tmp/manifest.json" "$manifest"
}
update_hash ui/ui_sound
update_hash sound/pregame
update_hash sound/ingame

for d in "$pregame" "$ingame" "$ui"; do
    printf '%s: %s clips\n' "${d#"$root"/}" "$(ls "$d"/*.wav | wc -l)"
done
