# Pictures: Fluent Emoji SVGs (npm package fluentui-emoji), Flat style -> 256 x 256 PNGs.
# Sourced by build.sh.

EMOJI_PACKAGE="fluentui-emoji"
EMOJI_VERSION="1.3.0"
# The package ships three styles: "modern" (Fluent's "Color" style: gradients and soft
# shading), "flat" and "high-contrast". The game uses Flat only: mixing styles would
# break its look.
EMOJI_STYLE="flat"
EMOJI_STYLE_TITLE="Flat"
# Every picture at one size: the largest any of them is drawn at on a 1080p window.
# The tallest (main characters, up to 280 px on the 640 x 1136 reference page) come
# to about 266 px on a 1080-pixel-high window; other pictures are drawn smaller. At
# 256 each picture costs 256 KB of pixels (and a third more as a mipmapped texture)
# instead of the 1 MB it cost at 512, which is what the game's memory goal needs.
PICTURE_SIZE=256
PICTURE_LIST="$ASSETS_DIR/pictures.txt"
PICTURE_DIR="$CONTENT_DIR/Sprites/Emoji"
PICTURE_MANIFEST="$PICTURE_DIR/pictures.json"

# picture_name TEXT: the name rule. Lower-case; apostrophes dropped ("o'clock" ->
# "oclock"); every run of other characters than a-z and 0-9 becomes one hyphen; no
# hyphen at either end. The package's own SVG names already follow it.
picture_name() {
    printf '%s' "$1" | LC_ALL=C sed -e "s/'//g" -e "s/\xE2\x80\x99//g" \
        | LC_ALL=C tr '[:upper:]' '[:lower:]' \
        | LC_ALL=C sed -e 's/[^a-z0-9][^a-z0-9]*/-/g' -e 's/^-//' -e 's/-$//'
}

# picture_entries: "OUTPUT SOURCE" for every picture of pictures.txt, in order, each
# output once. A line is either "name" (output and package name the same),
# "output = package-name", or "output = item + badge" (SOURCE "item+badge": the item
# with the badge small in its lower right corner). Fails on an output name given two
# different sources.
picture_entries() {
    local line out src number=0
    declare -A seen=()
    while IFS= read -r line || [ -n "$line" ]; do
        number=$((number + 1))
        line="${line%%#*}"
        if [[ "$line" == *=* ]]; then
            out="$(picture_name "${line%%=*}")"
            src="${line#*=}"
            if [[ "$src" == *+* ]]; then
                local item badge
                item="$(picture_name "${src%%+*}")" badge="$(picture_name "${src#*+}")"
                if [ -z "$item" ] || [ -z "$badge" ] || [[ "${src#*+}" == *+* ]]; then
                    die "pictures.txt line $number: expected 'output-name = item + badge'"
                fi
                src="$item+$badge"
            else
                src="$(picture_name "$src")"
            fi
            if [ -z "$out" ] || [ -z "$src" ]; then
                die "pictures.txt line $number: expected 'output-name = package-name'"
            fi
        else
            out="$(picture_name "$line")"
            src="$out"
        fi
        [ -z "$out" ] && continue
        if [ -n "${seen[$out]:-}" ]; then
            [ "${seen[$out]}" = "$src" ] && continue
            die "pictures.txt line $number: '$out' is already made from '${seen[$out]}', not '$src'"
        fi
        seen[$out]="$src"
        printf '%s %s\n' "$out" "$src"
    done < "$PICTURE_LIST"
}

# picture_names: the output names of pictures.txt, in order.
picture_names() {
    picture_entries | cut -d ' ' -f 1
}

# svg_of SOURCE: the SVG a package name stands for, relative to the package folder; for
# a two-emoji source "item+badge", the item's and the badge's SVGs joined by "+".
svg_of() {
    if [[ "$1" == *+* ]]; then
        printf 'icons/%s/%s.svg+icons/%s/%s.svg\n' "$EMOJI_STYLE" "${1%%+*}" "$EMOJI_STYLE" "${1#*+}"
    else
        printf 'icons/%s/%s.svg\n' "$EMOJI_STYLE" "$1"
    fi
}

# compose_svg ITEM_SVG BADGE_SVG OUT_SVG: one SVG of the item with the badge at 40 % of
# its size in the lower right corner (the item gallery's two-emoji pictures).
compose_svg() {
    python3 - "$1" "$2" "$3" <<'PY'
import re, sys
def part(path, prefix):
    text = open(path, encoding="utf-8").read()
    head = re.search(r"<svg\b[^>]*>", text)
    box = re.search(r'viewBox="([^"]*)"', head.group(0)).group(1)
    inner = text[head.end():text.rindex("</svg>")]
    # the two pictures share one document: keep their ids apart
    inner = re.sub(r'id="([^"]*)"', lambda m: 'id="%s%s"' % (prefix, m.group(1)), inner)
    inner = re.sub(r'url\(#([^)]*)\)', lambda m: "url(#%s%s)" % (prefix, m.group(1)), inner)
    inner = re.sub(r'href="#([^"]*)"', lambda m: 'href="#%s%s"' % (prefix, m.group(1)), inner)
    return box, inner
item_box, item = part(sys.argv[1], "item-")
badge_box, badge = part(sys.argv[2], "badge-")
with open(sys.argv[3], "w", encoding="utf-8") as out:
    out.write('<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" fill="none" viewBox="0 0 100 100">')
    out.write('<svg x="0" y="0" width="100" height="100" viewBox="%s">%s</svg>' % (item_box, item))
    out.write('<svg x="60" y="60" width="40" height="40" viewBox="%s">%s</svg>' % (badge_box, badge))
    out.write("</svg>\n")
PY
}

# made_pictures: "OUTPUT SVG" for every picture the manifest says was made, and from
# which SVG, at the size we make now. A manifest written at another size (or by an
# older tool that did not record the SVGs) yields nothing, so everything is redone.
made_pictures() {
    [ -f "$PICTURE_MANIFEST" ] || return 0
    local size
    size="$(sed -n 's/^  "size": \([0-9][0-9]*\),$/\1/p' "$PICTURE_MANIFEST")"
    [ "$size" = "$PICTURE_SIZE" ] || return 0
    sed -n '/^  "sources": {$/,/^  }/p' "$PICTURE_MANIFEST" \
        | sed -n 's/^    "\([a-z0-9-]*\)": "\([^"]*\)",\{0,1\}$/\1 \2/p'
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
        echo "The pictures in this folder are Microsoft's Fluent Emoji ($EMOJI_STYLE_TITLE style), rasterised"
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

# write_picture_manifest RECORDS: the manifest. RECORDS holds "OUTPUT SVG" lines, the SVG
# each present PNG was made from. Lists every picture of pictures.txt that has its PNG
# and a record, sorted, with its SVG (what the next run compares against).
write_picture_manifest() {
    local records="$1" tmp names=() svgs=() out src svg i
    declare -A made=()
    while read -r out svg; do [ -n "$out" ] && made[$out]="$svg"; done < "$records"
    while read -r out src; do
        [ -f "$PICTURE_DIR/$out.png" ] || continue
        svg="${made[$out]:-}"
        [ -n "$svg" ] || continue
        names+=("$out"); svgs+=("$svg")
    done < <(picture_entries | LC_ALL=C sort)
    tmp="$(mktemp)"
    {
        printf '{\n'
        printf '  "formatVersion": 1,\n'
        printf '  "source": "%s %s, %s style",\n' "$EMOJI_PACKAGE" "$EMOJI_VERSION" "$EMOJI_STYLE_TITLE"
        printf '  "size": %d,\n' "$PICTURE_SIZE"
        printf '  "pictures": ['
        for i in "${!names[@]}"; do
            [ "$i" -gt 0 ] && printf ','
            printf '\n    "%s"' "${names[$i]}"
        done
        printf '\n  ],\n'
        printf '  "sources": {'
        for i in "${!names[@]}"; do
            [ "$i" -gt 0 ] && printf ','
            printf '\n    "%s": "%s"' "${names[$i]}" "${svgs[$i]}"
        done
        printf '\n  }\n}\n'
    } > "$tmp"
    copy_if_changed "$tmp" "$PICTURE_MANIFEST"
    rm -f "$tmp"
}

build_pictures() {
    [ -f "$PICTURE_LIST" ] || die "missing $PICTURE_LIST"
    mkdir -p "$PICTURE_DIR"
    local entries pkg="" out src svg made=0 kept=0 todo=() missing=()
    entries="$(picture_entries)" || exit 1
    declare -A recorded=()
    while read -r out svg; do recorded[$out]="$svg"; done < <(made_pictures)

    # What has to be made: missing PNGs, PNGs made from another SVG or at another
    # size, or everything with --force.
    while read -r out src; do
        [ -n "$out" ] || continue
        svg="$(svg_of "$src")"
        if [ "$FORCE" = 1 ] || [ ! -f "$PICTURE_DIR/$out.png" ] || [ "${recorded[$out]:-}" != "$svg" ]; then
            todo+=("$out $src")
        else
            kept=$((kept + 1))
        fi
    done <<<"$entries"

    if [ "${#todo[@]}" -gt 0 ] || [ ! -f "$PICTURE_DIR/LICENSE.txt" ]; then
        ensure_command rsvg-convert librsvg2-bin
        pkg="$(npm_package "$EMOJI_PACKAGE" "$EMOJI_VERSION")" || exit 1
        write_emoji_licence "$pkg"
    fi
    local item
    for item in "${todo[@]}"; do
        out="${item%% *}" src="${item#* }"
        svg="$(svg_of "$src")"
        if [[ "$svg" == *+* ]]; then
            local item_svg="${svg%%+*}" badge_svg="${svg#*+}" composed
            if [ ! -f "$pkg/$item_svg" ] || [ ! -f "$pkg/$badge_svg" ]; then
                missing+=("$out (no $item_svg or no $badge_svg)")
                continue
            fi
            composed="$(mktemp --suffix=.svg)"
            compose_svg "$pkg/$item_svg" "$pkg/$badge_svg" "$composed" || die "could not put $badge_svg on $item_svg"
            rasterise "$composed" "$PICTURE_DIR/$out.png" || die "rsvg-convert failed on $item_svg + $badge_svg"
            rm -f "$composed"
            recorded[$out]="$svg"
            made=$((made + 1))
            continue
        fi
        if [ ! -f "$pkg/$svg" ]; then
            if [ -f "$pkg/icons/$EMOJI_STYLE/$src-default.svg" ]; then
                missing+=("$out (no $svg; did you mean '$out = $src-default'?)")
            else
                missing+=("$out (no $svg)")
            fi
            continue
        fi
        rasterise "$pkg/$svg" "$PICTURE_DIR/$out.png" || die "rsvg-convert failed on $svg"
        recorded[$out]="$svg"
        made=$((made + 1))
    done
    # The manifest takes the records of this run: the SVGs of all PNGs now present.
    local records
    records="$(mktemp)"
    for out in "${!recorded[@]}"; do printf '%s %s\n' "$out" "${recorded[$out]}"; done > "$records"
    write_picture_manifest "$records"
    rm -f "$records"

    # PNGs nobody asks for any more are left alone but pointed out.
    local png listed name
    listed="$(cut -d ' ' -f 1 <<<"$entries")"
    for png in "$PICTURE_DIR"/*.png; do
        [ -e "$png" ] || continue
        name="$(basename "$png" .png)"
        grep -qxF "$name" <<<"$listed" || warn "$name.png is not in pictures.txt (left in place, not in the manifest)"
    done
    log "pictures: $made rasterised, $kept already there ($(wc -l <<<"$entries") listed)"
    if [ "${#missing[@]}" -gt 0 ]; then
        local m
        for m in "${missing[@]}"; do warn "not in $EMOJI_PACKAGE $EMOJI_VERSION: $m"; done
        die "${#missing[@]} listed picture(s) could not be made"
    fi
}
