#!/usr/bin/env bash
# Installs Skyramp for the current user as a desktop program: a published build, a launcher on the PATH, the
# menu entry and the icons, all under ~/.local (or PREFIX); --uninstall takes them away again. The saved game
# and the log (~/.local/share/skyramp, or $XDG_DATA_HOME/skyramp) are the player's and are kept either way.
#
#   scripts/install.sh [--self-contained | --framework-dependent]   build and install (needs the .NET 10 SDK)
#   scripts/install.sh --from DIR                install a build already published to DIR
#   scripts/install.sh --uninstall               remove what an install put there
#
# The game is compiled to native code when clang and zlib's headers are there (it starts in about half the
# time and holds about 40 MB less); otherwise, or with --self-contained, it is a self-contained build. Both run
# on a machine without .NET; --framework-dependent is smaller and needs the .NET 10 runtime there.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/.." && pwd)
prefix=${PREFIX:-$HOME/.local}
app_dir=$prefix/lib/skyramp
launcher=$prefix/bin/skyramp
share=$prefix/share
entry=$share/applications/skyramp.desktop
icons=$share/icons/hicolor
sizes="16 24 32 48 64 128 256 512"

usage() { sed -n '2,12s/^# \{0,1\}//p' "$0"; }

refresh_caches() {
  # Desktops that keep caches learn of the change at once; the rest read the folders themselves.
  if command -v update-desktop-database > /dev/null; then update-desktop-database -q "$share/applications" 2> /dev/null || true; fi
  if command -v gtk-update-icon-cache > /dev/null && [ -f "$icons/index.theme" ]; then gtk-update-icon-cache -q -t "$icons" 2> /dev/null || true; fi
}

uninstall() {
  rm -rf -- "$app_dir"
  # Only our own launcher: a file of that name that is not ours stays.
  if [ -L "$launcher" ] && [ "$(readlink -- "$launcher")" = "$app_dir/skyramp" ]; then rm -f -- "$launcher"; fi
  rm -f -- "$entry"
  for n in $sizes; do rm -f -- "$icons/${n}x$n/apps/skyramp.png"; done
  rm -f -- "$icons/scalable/apps/skyramp.svg"
  # Size folders an install made and nothing else uses; a shared folder with other icons in it stays.
  for d in $sizes scalable; do
    [ "$d" = scalable ] || d=${d}x$d
    rmdir -- "$icons/$d/apps" "$icons/$d" 2> /dev/null || true
  done
  refresh_caches
  echo "Skyramp removed from $prefix (the saved game in ${XDG_DATA_HOME:-$HOME/.local/share}/skyramp is kept)."
}

mode=native
from=
while [ $# -gt 0 ]; do
  case $1 in
    --uninstall) uninstall; exit 0 ;;
    --framework-dependent) mode=framework-dependent ;;
    --self-contained) mode=self-contained ;;
    --from) [ $# -ge 2 ] || { echo "install.sh: --from needs a folder" >&2; exit 2; }; from=$2; shift ;;
    -h | --help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
  shift
done

if [ -z "$from" ]; then
  command -v dotnet > /dev/null || { echo "install.sh: the .NET 10 SDK (dotnet) is needed to build; or give --from DIR" >&2; exit 1; }
  from=$(mktemp -d)
  trap 'rm -rf -- "$from"' EXIT
  if [ "$mode" = native ] && ! { command -v clang > /dev/null && [ -f /usr/include/zlib.h ]; }; then
    echo "install.sh: no clang or zlib headers (apt-get install clang zlib1g-dev) to compile native code; publishing self-contained"
    mode=self-contained
  fi
  echo "Publishing ($mode) ..."
  if [ "$mode" = native ]; then
    dotnet publish "$root/app" -c Release -r linux-x64 -p:PublishAot=true -o "$from" -v quiet -nologo
  elif [ "$mode" = self-contained ]; then
    dotnet publish "$root/app" -c Release -r linux-x64 --self-contained -o "$from" -v quiet -nologo
  else
    dotnet publish "$root/app" -c Release --no-self-contained -o "$from" -v quiet -nologo
  fi
fi
[ -x "$from/skyramp" ] || { echo "install.sh: no published build in $from (skyramp is missing)" >&2; exit 1; }

# A fresh copy each time: files of an older version must not linger beside the new ones.
rm -rf -- "$app_dir"
mkdir -p -- "$app_dir" "$(dirname -- "$launcher")" "$(dirname -- "$entry")"
cp -R -- "$from"/. "$app_dir"/
ln -sfn -- "$app_dir/skyramp" "$launcher"

for n in $sizes; do
  mkdir -p -- "$icons/${n}x$n/apps"
  cp -- "$root/app/assets/icons/skyramp-$n.png" "$icons/${n}x$n/apps/skyramp.png"
done
mkdir -p -- "$icons/scalable/apps"
cp -- "$root/app/assets/icons/skyramp.svg" "$icons/scalable/apps/skyramp.svg"

# The entry starts the installed program by its full path: a new account's PATH may not hold ~/.local/bin.
# Inside the entry's quotes ", `, $ and \ take a backslash, and every backslash is doubled once more.
quoted=$app_dir/skyramp
quoted=${quoted//\\/\\\\\\\\}
for c in '"' '`' '$'; do quoted=${quoted//"$c"/\\\\$c}; done
while IFS= read -r line; do
  case $line in Exec=*) printf 'Exec="%s"\n' "$quoted" ;; *) printf '%s\n' "$line" ;; esac
done < "$root/app/desktop/skyramp.desktop" > "$entry"
if command -v desktop-file-validate > /dev/null; then desktop-file-validate "$entry"; fi
refresh_caches

echo "Skyramp installed: $app_dir, launcher $launcher, menu entry $entry."
case ":$PATH:" in *":$(dirname -- "$launcher"):"*) ;; *) echo "($(dirname -- "$launcher") is not on your PATH; the menu entry works without it.)" ;; esac
