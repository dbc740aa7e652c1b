# Fonts: Noto Sans SC and KR (npm packages @expo-google-fonts/noto-sans-sc|kr),
# subset with fonttools' pyftsubset. Sourced by build.sh.

FONT_PACKAGE_VERSION="0.4.3"
FONT_DIR="$CONTENT_DIR/Fonts"

# What every font keeps besides its own script: Basic Latin, Latin-1 and Latin
# Extended-A (Spanish, French, names), general punctuation, the euro sign,
# letterlike symbols up to the trade mark, arrows, full-width forms, the
# replacement character.
FONT_COMMON="U+0020-007E,U+00A0-017F,U+2000-206F,U+20AC,U+2100-2122,U+2190-2199,U+FF00-FFEF,U+FFFD"
# Noto Sans SC also carries Russian, Japanese and the symbols that Chinese and
# Japanese texts use: Cyrillic, enclosed numbers, geometric shapes, miscellaneous
# symbols, CJK symbols and punctuation, hiragana and katakana (+ phonetic extensions).
FONT_SC_EXTRA="U+0400-04FF,U+2460-24FF,U+25A0-25FF,U+2600-26FF,U+3000-303F,U+3040-30FF,U+31F0-31FF"
# The Regular face keeps the whole CJK Unified Ideographs block, because players
# type Chinese (and Japanese) names into free text fields.
FONT_SC_REGULAR_HAN="U+4E00-9FFF"
# Bold is only used for the game's own texts (titles, buttons): it keeps the 6,763
# hanzi of GB 2312 and the 6,355 kanji of JIS X 0208 (9,788 together). A rarer
# character in a bold text falls back to the Regular face.
# Noto Sans KR: Hangul Jamo, compatibility Jamo, Jamo extensions A and B, all
# 11,172 Hangul syllables, CJK punctuation.
FONT_KR_EXTRA="U+1100-11FF,U+3000-303F,U+3130-318F,U+A960-A97F,U+AC00-D7A3,U+D7B0-D7FF"

# Subsetting options: no hinting (the game rasterises glyphs itself and ignores
# it), the default OpenType layout features, every name record (the copyright and
# licence notices stay inside the font).
FONT_SUBSET_OPTIONS=(--no-hinting --name-IDs='*' --name-languages='*' --notdef-outline)

# common_han_text FILE: writes the GB 2312 hanzi and JIS X 0208 kanji to FILE.
common_han_text() {
    python3 - "$1" <<'PY'
import sys
chars = set()
for codec, first, last in (("gb2312", 0xB0, 0xF7), ("euc_jp", 0xB0, 0xF4)):
    for hi in range(first, last + 1):
        for lo in range(0xA1, 0xFF):
            try:
                ch = bytes([hi, lo]).decode(codec)
            except UnicodeDecodeError:
                continue
            if 0x4E00 <= ord(ch) <= 0x9FFF:
                chars.add(ch)
with open(sys.argv[1], "w", encoding="utf-8") as f:
    f.write("".join(sorted(chars)))
print(len(chars))
PY
}

# subset_font SRC DEST UNICODES [EXTRA OPTIONS...]
subset_font() {
    local src="$1" dest="$2" unicodes="$3"
    shift 3
    [ -f "$src" ] || die "missing font $src"
    pyftsubset "$src" --unicodes="$unicodes" "${FONT_SUBSET_OPTIONS[@]}" "$@" \
        --output-file="$dest.tmp" || { rm -f "$dest.tmp"; die "pyftsubset failed on $src"; }
    mv "$dest.tmp" "$dest"
    log "wrote ${dest#"$REPO_ROOT"/} ($(stat -c %s "$dest") bytes)"
}

write_ofl() {
    local pkg="$1" out="$FONT_DIR/OFL.txt" tmp
    [ -f "$pkg/LICENSE_FONT" ] || die "the font package has no LICENSE_FONT"
    tmp="$(mktemp)"
    {
        echo "NotoSansSC-Regular.ttf, NotoSansSC-Bold.ttf and NotoSansKR-Regular.ttf in this folder are"
        echo "subsets of Noto Sans SC and Noto Sans KR (Regular 400, Bold 700), taken from the npm"
        echo "packages @expo-google-fonts/noto-sans-sc and @expo-google-fonts/noto-sans-kr"
        echo "$FONT_PACKAGE_VERSION and cut down with fonttools (pyftsubset) by tools/assets."
        echo "They are licensed under the SIL Open Font License, Version 1.1, reproduced below"
        echo "as the packages ship it."
        echo
        cat "$pkg/LICENSE_FONT"
    } > "$tmp"
    copy_if_changed "$tmp" "$out"
    rm -f "$tmp"
}

build_fonts() {
    mkdir -p "$FONT_DIR"
    local sc_regular="$FONT_DIR/NotoSansSC-Regular.ttf"
    local sc_bold="$FONT_DIR/NotoSansSC-Bold.ttf"
    local kr_regular="$FONT_DIR/NotoSansKR-Regular.ttf"
    local f todo=0
    for f in "$sc_regular" "$sc_bold" "$kr_regular" "$FONT_DIR/OFL.txt"; do
        [ -f "$f" ] || todo=1
    done
    if [ "$FORCE" != 1 ] && [ "$todo" = 0 ]; then
        log "fonts: all present (use --force to subset again)"
        return 0
    fi
    ensure_command pyftsubset fonttools
    command -v python3 >/dev/null 2>&1 || ensure_command python3 python3
    local sc kr han
    sc="$(npm_package @expo-google-fonts/noto-sans-sc "$FONT_PACKAGE_VERSION")" || exit 1
    kr="$(npm_package @expo-google-fonts/noto-sans-kr "$FONT_PACKAGE_VERSION")" || exit 1

    if [ "$FORCE" = 1 ] || [ ! -f "$sc_regular" ]; then
        subset_font "$sc/400Regular/NotoSansSC_400Regular.ttf" "$sc_regular" \
            "$FONT_COMMON,$FONT_SC_EXTRA,$FONT_SC_REGULAR_HAN"
    fi
    if [ "$FORCE" = 1 ] || [ ! -f "$sc_bold" ]; then
        han="$CACHE_DIR/common-han.txt"
        log "common hanzi and kanji: $(common_han_text "$han")"
        subset_font "$sc/700Bold/NotoSansSC_700Bold.ttf" "$sc_bold" \
            "$FONT_COMMON,$FONT_SC_EXTRA" --text-file="$han"
    fi
    if [ "$FORCE" = 1 ] || [ ! -f "$kr_regular" ]; then
        subset_font "$kr/400Regular/NotoSansKR_400Regular.ttf" "$kr_regular" \
            "$FONT_COMMON,$FONT_KR_EXTRA"
    fi
    write_ofl "$sc"
    cmp -s "$sc/LICENSE_FONT" "$kr/LICENSE_FONT" \
        || warn "the SC and KR packages ship different licence texts; OFL.txt has the SC one"
}
