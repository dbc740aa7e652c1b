# Pictures: Fluent Emoji SVGs (npm package fluentui-emoji) -> 256 x 256 PNGs.
# Sourced by build.sh.

EMOJI_PACKAGE="fluentui-emoji"
EMOJI_VERSION="1.3.0"
# The package ships three styles: "modern" (Fluent's "Color" style: gradients and
# soft shading), "flat" and "high-contrast". We use Color, with Flat as a fallback
# for a name that only exists there.
EMOJI_STYLES="modern flat"
PICTURE_SIZE=256
PICTURE_LIST="$ASSETS_DIR/pictures.txt"
PICTURE_DIR="$CONTENT_DIR/Sprites/Emoji"

# picture_name LINE: the output file name rule. Lower-case; apostrophes dropped
# ("o'clock" -> "oclock"); every run of other characters than a-z and 0-9 becomes
# one hyphen; no hyphen at either end. The package's own SVG names already follow
# it, so a package name maps to itself.
picture_name() {
    printf '%s' "$1" | LC_ALL=C sed -e "s/'//g" -e "s/\xE2\x80\x99//g" \
        | LC_ALL=C tr '[:upper:]' '[:lower:]' \
        | LC_ALL=C sed -e 's/[^a-z0-9][^a-z0-9]*/-/g' -e 's/^-//' -e 's/-$//'
}

# picture_names: the normalised names of pictures.txt, in order, each once.
picture_names() {
    local line name
    declare -A seen=()
    while IFS= read -r line || [ -n "$line" ]; do
        line="${line%%#*}"
        name="$(picture_name "$line")"
        [ -z "$name" ] && continue
        [ -n "${seen[$name]:-}" ] && continue
        seen[$name]=1
        printf '%s\n' "$name"
    done < "$PICTURE_LIST"
}

# find_svg PACKAGE_DIR NAME: the SVG for a name, preferring the Color style; an emoji
# with skin tones is found under NAME-default (the yellow, toneless one).
find_svg() {
    local pkg="$1" name="$2" style candidate
    for style in $EMOJI_STYLES; do
        for candidate in "$pkg/icons/$style/$name.svg" "$pkg/icons/$style/$name-default.svg"; do
            if [ -f "$candidate" ]; then printf '%s\n' "$candidate"; return 0; fi
        done
    done
    return 1
}

# rasterise SVG PNG: square canvas, the picture scaled to fit and centred, the
# aspect ratio kept, transparent around it.
rasterise() {
    local svg="$1" png="$2" vb w h geometry
    vb="$(grep -o 'viewBox="[^"]*"' "$svg" | head -n 1 | sed -e 's/viewBox="//' -e 's/"//')"
    # shellcheck disable=SC2086
    set -- $vb
    w="${3:-1}" h="${4:-1}"
    geometry="$(awk -v w="$w" -v h="$h" -v s="$PICTURE_SIZE" 'BEGIN {
        m = (w > h) ? w : h; W = int(w * s / m + 0.5); H = int(h * s / m + 0.5);
        printf "%d %d %d %d", W, H, int((s - W) / 2), int((s - H) / 2) }')"
    # shellcheck disable=SC2086
    set -- $geometry
    rsvg-convert --format png --keep-aspect-ratio --width "$1" --height "$2" \
        --page-width "$PICTURE_SIZE" --page-height "$PICTURE_SIZE" --left "$3" --top "$4" \
        --output "$png.tmp" "$svg" || { rm -f "$png.tmp"; return 1; }
    mv "$png.tmp" "$png"
}

write_emoji_licence() {
    local pkg="$1" out="$PICTURE_DIR/LICENSE.txt" tmp
    tmp="$(mktemp)"
    {
        echo "The pictures in this folder are Microsoft's Fluent Emoji (Color style), rasterised"
        echo "to PNG from the SVG files of the npm package $EMOJI_PACKAGE $EMOJI_VERSION by tools/assets."
        echo "Both the artwork and the package are under the MIT licence."
        echo
        echo "== Fluent Emoji artwork =="
        echo
        echo "MIT License"
        echo
        echo "Copyright (c) Microsoft Corporation."
        echo
        # the standard MIT permission text, as in the package's own licence below
        sed -n '/^Permission is hereby granted/,$p' "$pkg/LICENSE"
        echo
        echo "== Package $EMOJI_PACKAGE (its LICENSE file, unchanged) =="
        echo
        cat "$pkg/LICENSE"
    } > "$tmp"
    copy_if_changed "$tmp" "$out"
    rm -f "$tmp"
}

write_picture_manifest() {
    local out="$PICTURE_DIR/pictures.json" tmp names=() name i
    while IFS= read -r name; do
        [ -f "$PICTURE_DIR/$name.png" ] && names+=("$name")
    done < <(picture_names | LC_ALL=C sort)
    tmp="$(mktemp)"
    {
        printf '{\n'
        printf '  "formatVersion": 1,\n'
        printf '  "source": "%s %s, Color style",\n' "$EMOJI_PACKAGE" "$EMOJI_VERSION"
        printf '  "size": %d,\n' "$PICTURE_SIZE"
        printf '  "pictures": ['
        for i in "${!names[@]}"; do
            [ "$i" -gt 0 ] && printf ','
            printf '\n    "%s"' "${names[$i]}"
        done
        printf '\n  ]\n}\n'
    } > "$tmp"
    copy_if_changed "$tmp" "$out"
    rm -f "$tmp"
}

build_pictures() {
    [ -f "$PICTURE_LIST" ] || die "missing $PICTURE_LIST"
    mkdir -p "$PICTURE_DIR"
    local pkg="" name svg made=0 kept=0 missing=()
    local needs_package=0
    [ -f "$PICTURE_DIR/LICENSE.txt" ] || needs_package=1
    while IFS= read -r name; do
        if [ "$FORCE" = 1 ] || [ ! -f "$PICTURE_DIR/$name.png" ]; then needs_package=1; break; fi
    done < <(picture_names)
    if [ "$needs_package" = 1 ]; then
        ensure_command rsvg-convert librsvg2-bin
        pkg="$(npm_package "$EMOJI_PACKAGE" "$EMOJI_VERSION")" || exit 1
        write_emoji_licence "$pkg"
    fi
    while IFS= read -r name; do
        if [ "$FORCE" != 1 ] && [ -f "$PICTURE_DIR/$name.png" ]; then
            kept=$((kept + 1)); continue
        fi
        if ! svg="$(find_svg "$pkg" "$name")"; then
            missing+=("$name"); continue
        fi
        rasterise "$svg" "$PICTURE_DIR/$name.png" || die "rsvg-convert failed on $svg"
        made=$((made + 1))
    done < <(picture_names)
    write_picture_manifest
    # PNGs nobody asks for any more are left alone but pointed out.
    local png listed
    listed="$(picture_names)"
    for png in "$PICTURE_DIR"/*.png; do
        [ -e "$png" ] || continue
        name="$(basename "$png" .png)"
        grep -qxF "$name" <<<"$listed" || warn "$name.png is not in pictures.txt (left in place, not in the manifest)"
    done
    log "pictures: $made rasterised, $kept already there"
    if [ "${#missing[@]}" -gt 0 ]; then
        warn "not in $EMOJI_PACKAGE $EMOJI_VERSION, skipped: ${missing[*]}"
    fi
}
