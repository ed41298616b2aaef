#!/usr/bin/env bash
# Measures how loud each sound source of the app plays: the program runs headless with SDL's disk driver, which
# writes what it plays as raw floats, and ffmpeg's ebur128 reads the integrated loudness (LUFS) and sample peak.
# Prints one Markdown table row per source (docs/sound/loudness.md). Run from the repository root; about 5 minutes.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
dotnet build src/Veloria.Desktop/Veloria.Desktop.csproj -c Release -nologo -v quiet >/dev/null
app=src/Veloria.Desktop/bin/Release/net10.0/Veloria.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# run NAME TIMESCALE FRAMES [input file]: the app's sound for that run, in $work/NAME.raw (44.1 kHz stereo floats).
run() {
  local home="$work/home-$1" input=${4:-}
  mkdir -p "$home"
  HOME="$home" SDL_AUDIO_DRIVER=disk SDL_AUDIO_DISK_OUTPUT_FILE="$work/$1.raw" SDL_AUDIO_DISK_TIMESCALE="$2" \
    dotnet "$app" --headless --no-intro --size 320x180 --seed 7 --frames "$3" ${input:+--input "$input"} >/dev/null 2>&1
}

# measure NAME SKIP-SECONDS [LENGTH]: "LUFS|peak dBFS" of the run's sound from SKIP on.
measure() {
  local length=${3:-}
  ffmpeg -nostdin -hide_banner -nostats -f f32le -ar 44100 -ac 2 -ss "$2" ${length:+-t "$length"} -i "$work/$1.raw" \
    -af ebur128=framelog=verbose:peak=sample -f null - 2>&1 | sed -n '/Summary/,$p' |
    awk '/I:/ {i=$2} /Peak:/ {p=$2} END {print i "|" p}'
}

row() {
  local result
  result=$(measure "$2" "$3" "${4:-}")
  echo "| $1 | ${result%|*} LUFS | ${result#*|} dBFS |"
}

menu() { echo "{\"t\": $1, \"type\": \"menu\", \"action\": \"$2\"${3:-}},"; }

# Two fingers dragging in circles for 20 s: the touch music with all its voices.
python3 - "$work/touch.json" <<'PY'
import json, math, sys
events = []
for k in range(0, 20 * 30):
    t = 0.5 + k / 30
    a = 2 * math.pi * t / 1.2
    events.append({"t": round(t, 3), "type": "down" if k == 0 else "move", "id": 0, "x": 160 + 90 * math.cos(a), "y": 90 + 60 * math.sin(a)})
    if k >= 45:
        b = 2 * math.pi * t / 1.7
        events.append({"t": round(t, 3), "type": "down" if k == 45 else "move", "id": 1, "x": 160 + 120 * math.sin(b), "y": 90 + 50 * math.sin(2 * b)})
events.append({"t": 20.6, "type": "up", "id": 0})
events.append({"t": 20.6, "type": "up", "id": 1})
json.dump(events, open(sys.argv[1], "w"))
PY

# The same fingers with the visualizer switched on halfway: the touch music gives way to a song.
python3 - "$work/touch.json" "$work/switch.json" <<'PY'
import json, sys
events = json.load(open(sys.argv[1]))
events += [{"t": 10.0, "type": "menu", "action": "open"}, {"t": 10.05, "type": "menu", "action": "tab", "tab": "sound"},
           {"t": 10.1, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},
           {"t": 10.15, "type": "menu", "action": "close"}]
json.dump(sorted(events, key=lambda e: e["t"]), open(sys.argv[2], "w"))
PY

visualizer() { # the visualizer on, then the rest of the menu events given
  { echo "["; menu 0.1 open; menu 0.15 tab ', "tab": "sound"'; menu 0.2 toggle ', "section": "Music", "param": "Visualizer"'; cat; echo "{\"t\": 0.6, \"type\": \"menu\", \"action\": \"close\"}]"; } > "$work/$1.json"
}
for song in Tropical Trance PhaseThree; do
  visualizer "$song" <<<"$(menu 0.3 select ", \"section\": \"Music\", \"param\": \"Song\", \"title\": \"$song\"")"
done

# A loud file without tags (a song 8 dB up under a limiter), and the same with a ReplayGain 2 track gain.
ffmpeg -nostdin -loglevel error -i src/Veloria.Core/Resources/Songs/Trance.ogg -t 120 -af "volume=8dB,alimiter=limit=0.9" -c:a libvorbis -q:a 5 "$work/loud.ogg"
loud=$(ffmpeg -nostdin -hide_banner -nostats -i "$work/loud.ogg" -af ebur128 -f null - 2>&1 | awk '/I:/ {i=$2} END {print i}')
ffmpeg -nostdin -loglevel error -i "$work/loud.ogg" -c copy -metadata REPLAYGAIN_TRACK_GAIN="$(awk -v l="$loud" 'BEGIN {printf "%.2f dB", -18 - l}')" "$work/tagged.ogg"
for file in loud tagged; do
  visualizer "$file" <<EOF2
$(menu 0.3 select ', "section": "Music", "param": "Source", "title": "Files"')
$(menu 0.35 button ', "section": "Music", "label": "Load file"')
$(menu 0.4 dialog ', "choice": "confirm"')
$(menu 0.45 button ', "section": "Music", "label": "Load file"')
{"t": 0.5, "type": "file-dialog", "path": "$work/$file.ogg"},
EOF2
done

# The menu clicks alone: the visualizer on and its music paused, then one tab and the other picked again and again.
{ echo "["; menu 0.1 open; menu 0.15 tab ', "tab": "sound"'; menu 0.2 toggle ', "section": "Music", "param": "Visualizer"'
  menu 0.4 player ', "control": "pause"'
  for i in 1 2 3 4 5 6; do menu "$((i + 1)).0" tab ', "tab": "look"'; menu "$((i + 1)).5" tab ', "tab": "sound"'; done
  echo "{\"t\": 8.0, \"type\": \"menu\", \"action\": \"close\"}]"; } > "$work/clicks.json"

run ambient 1 1260
run touch 1 1260 "$work/touch.json"
run switch 1 1260 "$work/switch.json"
for song in Tropical Trance PhaseThree; do run "$song" 0.25 2760 "$work/$song.json"; done
for file in loud tagged; do run "$file" 0.25 1860 "$work/$file.json"; done
run clicks 1 540 "$work/clicks.json"

echo "| Source | Integrated | Sample peak |"
echo "|---|---|---|"
row "Ambient chords alone (nobody touches), 3–21 s" ambient 3
row "Touch music: two fingers dragging, 1–21 s" touch 1
row "The same, the visualizer switched on at 10 s: before, 2–10 s" switch 2 8
row "The same, after: the song, 10.5–20 s" switch 10.5 9.5
for song in Tropical Trance PhaseThree; do row "Song \"$song\", its first 180 s" "$song" 2 180; done
row "A file without tags, mastered loud ($loud LUFS)" loud 2 110
row "The same file with a ReplayGain track gain" tagged 2 110
row "Menu clicks alone (over silence)" clicks 1.5
