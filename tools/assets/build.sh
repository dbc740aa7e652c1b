#!/usr/bin/env bash
# Builds the game's committed assets under content/: emoji pictures, fonts, sounds.
#
#   tools/assets/build.sh [--force] [all|pictures|fonts|sounds]...
#
# Re-runnable: pictures and fonts already in content/ are kept unless --force is
# given; sounds are synthesised again and written only where the bytes changed.
# See tools/assets/README.md.
set -euo pipefail

ASSETS_DIR="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
REPO_ROOT="$(cd "$ASSETS_DIR/../.." && pwd)"
FORCE=0
steps=()

usage() {
    sed -n '2,8p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'
}

for arg in "$@"; do
    case "$arg" in
        --force|-f) FORCE=1 ;;
        all) steps+=(pictures shapes fonts sounds) ;;
        pictures|shapes|fonts|sounds) steps+=("$arg") ;;
        -h|--help) usage; exit 0 ;;
        *) usage >&2; exit 2 ;;
    esac
done
[ "${#steps[@]}" -eq 0 ] && steps=(pictures shapes fonts sounds)

# shellcheck source=lib/common.sh
. "$ASSETS_DIR/lib/common.sh"
# shellcheck source=lib/pictures.sh
. "$ASSETS_DIR/lib/pictures.sh"
# shellcheck source=lib/fonts.sh
. "$ASSETS_DIR/lib/fonts.sh"
# shellcheck source=lib/sounds.sh
. "$ASSETS_DIR/lib/sounds.sh"

# Interface shapes (rounded panels, pills, circles), drawn by a small Python script.
build_shapes() {
    if [ "$FORCE" = 1 ]; then python3 "$ASSETS_DIR/ui_shapes.py" --force; else python3 "$ASSETS_DIR/ui_shapes.py"; fi
}

declare -A done_steps=()
for step in "${steps[@]}"; do
    [ -n "${done_steps[$step]:-}" ] && continue
    done_steps[$step]=1
    log "== $step =="
    "build_$step"
done
log "done"
