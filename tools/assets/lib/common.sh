# Shared helpers for the asset build steps. Sourced by build.sh, never run on its own.
# All messages go to stderr: functions hand their results back on stdout.
# Expects: ASSETS_DIR (tools/assets), REPO_ROOT, FORCE (0 or 1).

CACHE_DIR="$ASSETS_DIR/cache"
CONTENT_DIR="$REPO_ROOT/content"

log()  { printf '[assets] %s\n' "$*" >&2; }
warn() { printf '[assets] warning: %s\n' "$*" >&2; }
die()  { printf '[assets] error: %s\n' "$*" >&2; exit 1; }

APT_UPDATED=0

# ensure_command COMMAND DEBIAN_PACKAGE: installs the package with apt-get when the
# command is missing (apt-get update once per run, before the first install).
ensure_command() {
    local cmd="$1" pkg="$2"
    command -v "$cmd" >/dev/null 2>&1 && return 0
    command -v apt-get >/dev/null 2>&1 || die "'$cmd' is missing; install the Debian package '$pkg'"
    local sudo=""
    if [ "$(id -u)" != 0 ]; then
        command -v sudo >/dev/null 2>&1 || die "'$cmd' is missing; install '$pkg' (needs root)"
        sudo="sudo"
    fi
    if [ "$APT_UPDATED" = 0 ]; then
        log "apt-get update"
        $sudo apt-get update -qq >/dev/null || die "apt-get update failed"
        APT_UPDATED=1
    fi
    log "installing Debian package $pkg (for $cmd)"
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "$pkg" >/dev/null \
        || die "apt-get install $pkg failed"
    command -v "$cmd" >/dev/null 2>&1 || die "'$cmd' still missing after installing $pkg"
}

# npm_package NAME VERSION: prints the folder of the unpacked package, fetching the
# tarball with `npm pack` into the cache folder the first time.
npm_package() {
    local name="$1" version="$2"
    local flat tarball dir
    # npm pack names "@scope/pkg" tarballs "scope-pkg-VERSION.tgz"
    flat="$(printf '%s' "$name" | sed -e 's#^@##' -e 's#/#-#g')"
    tarball="$CACHE_DIR/$flat-$version.tgz"
    dir="$CACHE_DIR/$flat-$version"
    mkdir -p "$CACHE_DIR"
    if [ ! -f "$dir/package/package.json" ]; then
        if [ ! -f "$tarball" ]; then
            command -v npm >/dev/null 2>&1 || die "npm is needed to fetch $name"
            log "npm pack $name@$version"
            (cd "$CACHE_DIR" && npm pack --silent "$name@$version" >/dev/null) \
                || die "npm pack $name@$version failed"
            [ -f "$tarball" ] || die "npm pack did not produce $tarball"
        fi
        rm -rf "$dir.tmp" && mkdir -p "$dir.tmp"
        tar -xzf "$tarball" -C "$dir.tmp" || die "cannot unpack $tarball"
        rm -rf "$dir" && mv "$dir.tmp" "$dir"
    fi
    printf '%s\n' "$dir/package"
}

# copy_if_changed SRC DEST: copies only when the bytes differ (keeps the tree quiet).
copy_if_changed() {
    if ! cmp -s "$1" "$2"; then
        cat "$1" > "$2"
        log "wrote ${2#"$REPO_ROOT"/}"
    fi
}
