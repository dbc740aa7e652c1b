# Fonts: Noto Sans SC, JP, KR and Noto Sans (npm packages
# @expo-google-fonts/noto-sans-sc|jp|kr and @expo-google-fonts/noto-sans), subset
# with fonttools' pyftsubset. Sourced by build.sh.
#
# The game picks a font by the language of the text: Noto Sans SC for Chinese, JP
# for Japanese, KR for Korean, Noto Sans for the Latin and Cyrillic languages,
# each with the others behind it for what it lacks.

FONT_PACKAGE_VERSION="0.4.3"
# @expo-google-fonts/noto-sans has no 0.4.3 release; 0.4.2 is its newest.
FONT_LATIN_PACKAGE_VERSION="0.4.2"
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
# Noto Sans (Latin and Cyrillic texts): the common set plus Cyrillic. Its
# punctuation (the ellipsis above all) sits on the Latin baseline, where the CJK
# faces centre it.
FONT_LATIN_EXTRA="U+0400-04FF"
# Noto Sans JP: kana, CJK punctuation and symbols, and the kanji of JIS X 0208
# (6,355) in Regular, of its first level (2,965, the everyday ones) in Bold. A
# kanji outside them falls back to Noto Sans SC, which keeps the whole block.
FONT_JP_EXTRA="U+2460-24FF,U+25A0-25FF,U+2600-26FF,U+3000-303F,U+3040-30FF,U+31F0-31FF"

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

# jis_kanji_text FILE LAST_ROW: writes the kanji of JIS X 0208 rows 16 to
# LAST_ROW (47: level 1 only, 84: both levels) to FILE.
jis_kanji_text() {
    python3 - "$1" "$2" <<'PY'
import sys
chars = set()
for row in range(16, int(sys.argv[2]) + 1):
    for cell in range(1, 95):
        try:
            ch = bytes([0xA0 + row, 0xA0 + cell]).decode("euc_jp")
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

# write_ofl SC_PACKAGE OTHER_PACKAGE...: OFL.txt is the SC package's licence text,
# followed by every other package's text that differs from it (Noto Sans carries
# another copyright line).
write_ofl() {
    local sc="$1" out="$FONT_DIR/OFL.txt" tmp pkg
    shift
    [ -f "$sc/LICENSE_FONT" ] || die "the font package $sc has no LICENSE_FONT"
    tmp="$(mktemp)"
    {
        echo "The .ttf files in this folder (NotoSansSC-Regular, NotoSansSC-Bold, NotoSansJP-Regular,"
        echo "NotoSansJP-Bold, NotoSansKR-Regular, NotoSans-Regular, NotoSans-Bold) are subsets of"
        echo "Noto Sans SC, Noto Sans JP, Noto Sans KR and Noto Sans (Regular 400, Bold 700), taken"
        echo "from the npm packages @expo-google-fonts/noto-sans-sc, -jp and -kr $FONT_PACKAGE_VERSION"
        echo "and @expo-google-fonts/noto-sans $FONT_LATIN_PACKAGE_VERSION, and cut down with fonttools"
        echo "(pyftsubset) by tools/assets."
        echo "They are licensed under the SIL Open Font License, Version 1.1, reproduced below"
        echo "as the packages ship it."
        echo
        echo "== @expo-google-fonts/noto-sans-sc, noto-sans-jp, noto-sans-kr =="
        echo
        cat "$sc/LICENSE_FONT"
        for pkg in "$@"; do
            [ -f "$pkg/LICENSE_FONT" ] || die "the font package $pkg has no LICENSE_FONT"
            cmp -s "$sc/LICENSE_FONT" "$pkg/LICENSE_FONT" && continue
            echo
            echo "== @expo-google-fonts/$(sed -n 's/.*"name": *"@expo-google-fonts\/\([^"]*\)".*/\1/p' "$pkg/package.json" | head -1) =="
            echo
            cat "$pkg/LICENSE_FONT"
        done
    } > "$tmp"
    copy_if_changed "$tmp" "$out"
    rm -f "$tmp"
}

build_fonts() {
    mkdir -p "$FONT_DIR"
    local sc_regular="$FONT_DIR/NotoSansSC-Regular.ttf"
    local sc_bold="$FONT_DIR/NotoSansSC-Bold.ttf"
    local kr_regular="$FONT_DIR/NotoSansKR-Regular.ttf"
    local jp_regular="$FONT_DIR/NotoSansJP-Regular.ttf"
    local jp_bold="$FONT_DIR/NotoSansJP-Bold.ttf"
    local latin_regular="$FONT_DIR/NotoSans-Regular.ttf"
    local latin_bold="$FONT_DIR/NotoSans-Bold.ttf"
    local f todo=0
    for f in "$sc_regular" "$sc_bold" "$kr_regular" "$jp_regular" "$jp_bold" "$latin_regular" "$latin_bold" \
             "$FONT_DIR/OFL.txt"; do
        [ -f "$f" ] || todo=1
    done
    if [ "$FORCE" != 1 ] && [ "$todo" = 0 ]; then
        log "fonts: all present (use --force to subset again)"
        return 0
    fi
    ensure_command pyftsubset fonttools
    command -v python3 >/dev/null 2>&1 || ensure_command python3 python3
    local sc kr jp latin han kanji
    sc="$(npm_package @expo-google-fonts/noto-sans-sc "$FONT_PACKAGE_VERSION")" || exit 1
    kr="$(npm_package @expo-google-fonts/noto-sans-kr "$FONT_PACKAGE_VERSION")" || exit 1
    jp="$(npm_package @expo-google-fonts/noto-sans-jp "$FONT_PACKAGE_VERSION")" || exit 1
    latin="$(npm_package @expo-google-fonts/noto-sans "$FONT_LATIN_PACKAGE_VERSION")" || exit 1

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
    if [ "$FORCE" = 1 ] || [ ! -f "$jp_regular" ]; then
        kanji="$CACHE_DIR/jis-kanji.txt"
        log "JIS X 0208 kanji: $(jis_kanji_text "$kanji" 84)"
        subset_font "$jp/400Regular/NotoSansJP_400Regular.ttf" "$jp_regular" \
            "$FONT_COMMON,$FONT_JP_EXTRA" --text-file="$kanji"
    fi
    if [ "$FORCE" = 1 ] || [ ! -f "$jp_bold" ]; then
        kanji="$CACHE_DIR/jis-kanji-level1.txt"
        log "JIS X 0208 level 1 kanji: $(jis_kanji_text "$kanji" 47)"
        subset_font "$jp/700Bold/NotoSansJP_700Bold.ttf" "$jp_bold" \
            "$FONT_COMMON,$FONT_JP_EXTRA" --text-file="$kanji"
    fi
    if [ "$FORCE" = 1 ] || [ ! -f "$latin_regular" ]; then
        subset_font "$latin/400Regular/NotoSans_400Regular.ttf" "$latin_regular" "$FONT_COMMON,$FONT_LATIN_EXTRA"
    fi
    if [ "$FORCE" = 1 ] || [ ! -f "$latin_bold" ]; then
        subset_font "$latin/700Bold/NotoSans_700Bold.ttf" "$latin_bold" "$FONT_COMMON,$FONT_LATIN_EXTRA"
    fi
    write_ofl "$sc" "$kr" "$jp" "$latin"
}
