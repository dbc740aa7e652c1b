# Sounds: music and effects synthesised by tools/assets/Synth. Sourced by build.sh.

SOUND_DIR="$CONTENT_DIR/Sounds"

write_sound_licence() {
    local tmp
    tmp="$(mktemp)"
    cat > "$tmp" <<'EOF'
The music and sound effects in this folder (Music/*.wav, Effects/*.wav) are original
work of the Twist Endings team. They contain no recordings or samples: every sound is
synthesised from plain arithmetic (oscillators, filtered noise, envelopes, fixed
random seeds) by the program in tools/assets/Synth, which regenerates them
identically with `tools/assets/build.sh sounds`.

They are licensed under the same licence as the Twist Endings game code.
EOF
    copy_if_changed "$tmp" "$SOUND_DIR/LICENSE.txt"
    rm -f "$tmp"
}

# Durations and peak levels as sox measures them, for the build log.
report_sounds() {
    local f rel
    log "sox measurements (duration s, peak amplitude, RMS amplitude):"
    for f in "$SOUND_DIR"/Music/*.wav "$SOUND_DIR"/Effects/*.wav; do
        [ -f "$f" ] || continue
        rel="${f#"$SOUND_DIR"/}"
        sox "$f" -n stat 2>&1 | awk -v name="$rel" '
            /^Length/            { len = $3 }
            /^Maximum amplitude/ { mx = $3 }
            /^Minimum amplitude/ { mn = -$3 }
            /^RMS +amplitude/    { rms = $3 }
            END {
                peak = (mx > mn) ? mx : mn
                db = (peak > 0) ? 20 * log(peak) / log(10) : -999
                printf "[assets]   %-26s %8.3f s  peak %.4f (%.2f dBFS)  RMS %.4f\n", name, len, peak, db, rms
            }'
    done
}

build_sounds() {
    command -v dotnet >/dev/null 2>&1 || die "the .NET SDK (dotnet) is needed to synthesise the sounds"
    mkdir -p "$SOUND_DIR/Music" "$SOUND_DIR/Effects"
    log "building and running tools/assets/Synth"
    dotnet run --project "$ASSETS_DIR/Synth/Synth.csproj" -c Release -v quiet -- --out "$SOUND_DIR" \
        || die "Synth failed (see above)"
    write_sound_licence
    ensure_command sox sox
    sox --i "$SOUND_DIR/Music/theme.wav" | sed 's/^/[assets]   /'
    report_sounds
}
