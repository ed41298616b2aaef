#!/usr/bin/env bash
# Makes the small sound files the decoder tests read. Run from this folder; needs ffmpeg with libvorbis,
# libmp3lame and libopus. Each holds a sine whose frequency the tests check.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"
tone() { echo "sine=frequency=$1:sample_rate=$2:duration=$3"; }
ff() { ffmpeg -nostdin -hide_banner -loglevel error -y "$@"; }
ff -f lavfi -i "$(tone 440 22050 1)" -c:a pcm_s16le tone440-22050-mono.wav
ff -f lavfi -i "$(tone 550 48000 0.2)" -ac 2 -c:a pcm_f32le tone550-48000-stereo-float.wav
ff -f lavfi -i "$(tone 660 44100 2)" -ac 2 -c:a libvorbis -q:a 2 tone660-44100-stereo.ogg
ff -f lavfi -i "$(tone 880 44100 1)" -c:a libmp3lame -b:a 64k tone880-44100-mono.mp3
# Containers the app knows holding codecs it does not play.
ff -f lavfi -i "$(tone 440 8000 0.1)" -c:a pcm_mulaw mulaw.wav
ff -f lavfi -i "$(tone 440 48000 0.1)" -c:a libopus opus.ogg
