#!/usr/bin/env bash
# The game as a parent installs it on Linux, no .NET SDK needed to play.
#
#   tools/release-linux.sh            makes out/Tollyhums/: the game published self-contained for linux-x64, its icon
#                                     (tollyhums.png) and a desktop entry (tollyhums.desktop)
#   tools/release-linux.sh install    makes it if it is not there, then copies it to ~/.local/share/tollyhums, links
#                                     ~/.local/bin/tollyhums to the game and puts the entry into the applications menu
#                                     (~/.local/share/applications); never needs root
#   tools/release-linux.sh uninstall  takes those three away again (the game's own data folder, with trophies and
#                                     logs, stays: delete ~/.local/share/Tollyhums by hand to forget them)
#
# XDG_DATA_HOME moves ~/.local/share, as for every desktop program. TOLLYHUMS_RELEASE names another release folder to
# make or install.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
release="${TOLLYHUMS_RELEASE:-$root/out/Tollyhums}"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
install_dir="$data_home/tollyhums"
apps_dir="$data_home/applications"
bin_dir="$HOME/.local/bin"

fail() { echo "release-linux: $*" >&2; exit 1; }

# Checked before anything is written: the entry's quoting below cannot carry a control character (a line break would
# start a key of its own).
writable_path() {
  [[ "$1" == *[[:cntrl:]]* ]] && fail "the folder '$1' has a control character in its name; choose another folder"
  return 0
}

# A path goes into the desktop entry's Exec line quoted as the entry format asks: inside double quotes a backslash,
# a double quote, a backtick and a dollar sign are escaped and a per cent sign is doubled (it starts a field code);
# then, as for every text value, each backslash is written twice.
exec_quote() {
  local p="$1"
  p="${p//\\/\\\\}"
  p="${p//\"/\\\"}"
  p="${p//\`/\\\`}"
  p="${p//\$/\\\$}"
  p="${p//%/%%}"
  p="${p//\\/\\\\}"
  printf '"%s"' "$p"
}

# Other keys take the path as it is, with only the entry format's own escapes for a backslash.
plain_value() {
  printf '%s' "${1//\\/\\\\}"
}

# The desktop entry for a game folder at $1 (the release folder's own entry points into itself).
desktop_entry() {
  local dir="$1"
  cat <<ENTRY
[Desktop Entry]
Type=Application
Version=1.4
Name=Tollyhums
GenericName=Bear racing game
Comment=Dress a bear and its car, race over the hills and sort what you collected
Exec=$(exec_quote "$dir/Tollyhums")
Path=$(plain_value "$dir")
Icon=$(plain_value "$dir/tollyhums.png")
Terminal=false
Categories=Game;KidsGame;
Keywords=bear;race;kids;children;
StartupNotify=true
StartupWMClass=Tollyhums
ENTRY
}

# Only a folder this script made (or an empty one) is ever replaced: a mistyped TOLLYHUMS_RELEASE or XDG_DATA_HOME
# must not wipe someone's files.
replaceable() {
  local dir="$1" mark="$2"
  [ ! -e "$dir" ] && return 0
  [ -d "$dir" ] && [ ! -L "$dir" ] || return 1
  [ -z "$(ls -A "$dir")" ] || [ -f "$dir/$mark" ]
}

make_release() {
  writable_path "$release"
  replaceable "$release" tollyhums.desktop || fail "$release is not a release folder made here; not replacing it"
  command -v dotnet >/dev/null || fail "making the release needs the .NET SDK (dotnet on PATH)"
  rm -rf "$release"
  dotnet publish "$root/src/Tollyhums/Tollyhums.csproj" -c Release -r linux-x64 --self-contained true \
    -p:DebugType=None -p:GenerateDocumentationFile=false -o "$release"
  cp "$root/src/Tollyhums/Content/Pictures/Desktop/icon.png" "$release/tollyhums.png"
  desktop_entry "$release" > "$release/tollyhums.desktop"
  echo "release-linux: made $release (run $release/Tollyhums, or install it with: tools/release-linux.sh install)"
}

install_release() {
  writable_path "$install_dir"
  [ -x "$release/Tollyhums" ] || make_release
  [ -f "$release/tollyhums.png" ] || fail "$release has no tollyhums.png: make the release again"
  replaceable "$install_dir" tollyhums.png || fail "$install_dir holds something else; not replacing it"
  mkdir -p "$data_home" "$apps_dir" "$bin_dir"
  # Copied beside and swapped in whole, so a failed copy never leaves half a game behind.
  local fresh="$install_dir.new.$$"
  rm -rf "$fresh"
  cp -R "$release" "$fresh"
  rm -f "$fresh/tollyhums.desktop"
  rm -rf "$install_dir"
  mv "$fresh" "$install_dir"
  ln -sfn "$install_dir/Tollyhums" "$bin_dir/tollyhums"
  desktop_entry "$install_dir" > "$apps_dir/tollyhums.desktop.tmp"
  mv "$apps_dir/tollyhums.desktop.tmp" "$apps_dir/tollyhums.desktop"
  command -v update-desktop-database >/dev/null && update-desktop-database "$apps_dir" >/dev/null 2>&1 || true
  echo "release-linux: installed into $install_dir; Tollyhums is in the applications menu and 'tollyhums' in $bin_dir"
}

uninstall_release() {
  replaceable "$install_dir" tollyhums.png || fail "$install_dir holds something else; not removing it"
  rm -f "$apps_dir/tollyhums.desktop"
  if [ -L "$bin_dir/tollyhums" ]; then rm -f "$bin_dir/tollyhums"; fi
  rm -rf "$install_dir"
  command -v update-desktop-database >/dev/null && update-desktop-database "$apps_dir" >/dev/null 2>&1 || true
  echo "release-linux: removed the game from $install_dir, the menu and $bin_dir"
}

case "${1:-}" in
  "") make_release ;;
  install) install_release ;;
  uninstall) uninstall_release ;;
  *) fail "unknown step '$1' (none, install or uninstall)" ;;
esac
