#!/bin/sh
# Puts Roadsmith in the desktop's applications menu, started from this folder, with its icon;
# "--remove" takes it out again. Nothing outside your own data folder is touched.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor

if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/roadsmith.desktop" "$icons/256x256/apps/roadsmith.png" "$icons/64x64/apps/roadsmith.png"
  echo "Roadsmith is out of the applications menu (the game folder and your progress stay)."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

mkdir -p "$apps" "$icons/256x256/apps" "$icons/64x64/apps"
cp "$here/icons/roadsmith-256.png" "$icons/256x256/apps/roadsmith.png"
cp "$here/icons/roadsmith-64.png" "$icons/64x64/apps/roadsmith.png"
case "$here" in
  *"
"*) echo "install-desktop-entry: the game's folder has a line break in its name; move it and try again" >&2; exit 1 ;;
esac
# The entry's Exec names this folder's launcher, quoted as desktop entries want it: inside the quotes
# a double quote, backtick or dollar sign takes a backslash, and the file's own escaping doubles that
# backslash (so a backslash itself becomes four); a percent sign is doubled.
ROADSMITH_LAUNCHER="$here/roadsmith" awk '
  /^Exec=/ {
    p = ENVIRON["ROADSMITH_LAUNCHER"]; q = ""
    for (i = 1; i <= length(p); i++) {
      c = substr(p, i, 1)
      if (c == "\\") q = q "\\\\\\\\"
      else if (c == "\"" || c == "`" || c == "$") q = q "\\\\" c
      else if (c == "%") q = q "%%"
      else q = q c
    }
    print "Exec=\"" q "\""; next
  }
  { print }' "$here/roadsmith.desktop" > "$apps/roadsmith.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Roadsmith is in the applications menu: $apps/roadsmith.desktop"
