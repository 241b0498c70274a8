#!/usr/bin/env bash
# Builds every release artefact into dist/ from this checkout:
#   bash scripts/release.sh [VERSION]
#   dist/kolvane_VERSION_amd64.deb           the Debian package (native game, tool, menu entry, icons, man pages)
#   dist/kolvane-VERSION-linux-x64.tar.gz    the same build with install.sh and uninstall.sh (per user)
#   dist/kolvane-VERSION-win-x64.zip         Kolvane.exe (windowed, icon, version resource) and kolvane-cli.exe
#   dist/Kolvane-VERSION-osx-arm64.zip       Kolvane.app (and osx-x64 beside it)
# VERSION: the argument, else the newest v* tag as git describe names it, else <Version> of Directory.Build.props.
# The addresses the game points to come from resources/release_settings (KOLVANE_RELEASE_SETTINGS names another
# file). KOLVANE_RELEASE_TARGETS picks some of: linux windows macos (all three unless told).
# The Linux build is native code (NativeAOT, clang); Windows and macOS are cross-published from Linux as
# self-contained ReadyToRun builds, since native code cannot be cross-compiled to them from here.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"
started=$SECONDS

version="${1:-}"
if [ -z "$version" ]; then
  version="$(git describe --tags --match 'v[0-9]*' 2>/dev/null | sed 's/^v//')" || version=""
fi
if [ -z "$version" ]; then
  version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
fi
# The version names files and goes into control files and plists: digits first, then a plain suffix.
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-+~.][0-9A-Za-z.+~-]*)?$ ]]; then
  echo "release: the version must look like 1.2.3 or 1.2.3-rc.1, not '$version'" >&2
  exit 2
fi
numeric="${version%%[-+~]*}"
targets="${KOLVANE_RELEASE_TARGETS:-linux windows macos}"
settings="${KOLVANE_RELEASE_SETTINGS:-resources/release_settings}"
[ -f "$settings" ] || { echo "release: no release settings file $settings" >&2; exit 2; }
app_id="org.kolvane.Kolvane"
min_macos="12.0"
date_iso="$(date -u -d "@${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}" +%Y-%m-%d)"

setting() { # KEY: its value in the settings file, empty when absent
  sed -n "s/^[[:space:]]*$1[[:space:]]*=[[:space:]]*//p" "$settings" | tail -n 1 | sed 's/[[:space:]]*$//'
}
site="$(setting PRODUCT_WEB_SITE_BASE)"
project_url="$(setting PROJECT_URL)"
for url in "$site" "$project_url" "$(setting SHARE_LINK_BASE)" "$(setting API_BASE_URL)"; do
  case "$url" in "" | https://* | http://*) ;; *) echo "release: '$url' in $settings is no http(s) address" >&2; exit 2 ;; esac
  case "$url" in *kolvane.example*) echo "release: $settings still names the placeholder site" >&2; exit 2 ;; esac
done

# What this kind of machine may lack, installed as CI installs it.
need=()
command -v clang >/dev/null || need+=(clang)
[ -e /usr/include/zlib.h ] || need+=(zlib1g-dev)
command -v lintian >/dev/null || need+=(lintian)
command -v desktop-file-validate >/dev/null || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null || need+=(appstream)
command -v zip >/dev/null || need+=(zip)
command -v file >/dev/null || need+=(file)
command -v strip >/dev/null || need+=(binutils)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "release: install first: ${need[*]}" >&2
    exit 1
  fi
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p dist
rm -f dist/kolvane_"$version"_amd64.deb dist/kolvane-"$version"-*.tar.gz dist/kolvane-"$version"-win-x64.zip dist/Kolvane-"$version"-osx-*.zip
props=(-p:Version="$numeric" -p:InformationalVersion="$version" -p:ContinuousIntegrationBuild=true)
# The native build links the system's zlib rather than a copy of its own (Debian wants no embedded copies).
native_props=("${props[@]}" -p:UseSystemZlib=true)

# The release settings as the game reads them: a release always names its server, empty for none, so the
# developers' loopback address of gserver_api never reaches a player.
put_settings() { # RESOURCES-FOLDER
  cp "$settings" "$1/release_settings"
  grep -q '^[[:space:]]*API_BASE_URL[[:space:]]*=' "$1/release_settings" || printf 'API_BASE_URL=\n' >>"$1/release_settings"
}

# A build of this machine draws the icons and writes the completion; the game renders them itself.
echo "release: kolvane $version: the native Linux build" >&2
# The native link is skipped when its objects are unchanged, whatever the link options; start it afresh.
rm -rf src/Kolvane.Desktop/obj/Release/net10.0/linux-x64/native src/Kolvane.Cli/obj/Release/net10.0/linux-x64/native
AHEAD=native bash scripts/publish-ahead.sh src/Kolvane.Desktop "$work/linux/lib" "${native_props[@]}"
AHEAD=native bash scripts/publish-ahead.sh src/Kolvane.Cli "$work/linux/cli" "${native_props[@]}"
cp "$work/linux/cli/kolvane-cli" "$work/linux/lib/"
# MonoGame's SDL2 comes with its symbols; a player needs none of them.
find "$work/linux/lib" -maxdepth 1 -name '*.so*' -type f -exec strip --strip-unneeded {} +
put_settings "$work/linux/lib/resources"
lib="$work/linux/lib"
"$lib/Kolvane" --version | grep -qx "kolvane $version" || { echo "release: the game does not report $version" >&2; exit 1; }
"$lib/kolvane-cli" --version | grep -qx "kolvane $version" || { echo "release: the tool does not report $version" >&2; exit 1; }
icons="$work/icons"
for px in 16 32 48 64 128 256 512; do
  "$lib/Kolvane" --write-icon "$icons/hicolor/${px}x${px}/apps/kolvane.png" --icon-size "$px"
done
"$lib/Kolvane" --write-icon "$icons/hicolor/scalable/apps/kolvane.svg"
"$lib/Kolvane" --write-icon "$work/Kolvane.ico"
"$lib/Kolvane" --write-icon "$work/Kolvane.icns"
"$lib/kolvane-cli" completion bash >"$work/completion.bash"

fill() { # TEMPLATE: the template with this release's values
  sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$date_iso|g" -e "s|@APP_ID@|$app_id|g" \
    -e "s|@BUNDLE_VERSION@|$numeric|g" -e "s|@MIN_MACOS@|$min_macos|g" "$1"
}

# The shared part of the package and the archive: /usr/share as the desktop reads it.
share="$work/share"
mkdir -p "$share/applications" "$share/metainfo" "$share/mime/packages" "$share/bash-completion/completions"
cp -r "$icons" "$share/icons"
fill packaging/linux/kolvane.desktop.in | sed 's|@EXEC@|kolvane|' >"$share/applications/$app_id.desktop"
urls=""
[ -n "$project_url" ] && urls+="  <url type=\"homepage\">$project_url</url>"$'\n'
[ -n "$site" ] && urls+="  <url type=\"help\">$site/kolvane#help</url>"$'\n'
shots=""
if [ -n "$site" ]; then
  shots="  <screenshots>"$'\n'"    <screenshot type=\"default\">"$'\n'"      <caption>A won game</caption>"$'\n'
  shots+="      <image>$site/kolvane/screenshot.png</image>"$'\n'"    </screenshot>"$'\n'"  </screenshots>"$'\n'
fi
fill packaging/linux/kolvane.metainfo.xml.in | URLS="$urls" SHOTS="$shots" python3 -c '
import os, sys
sys.stdout.write(sys.stdin.read().replace("@URLS@", os.environ["URLS"]).replace("@SCREENSHOTS@", os.environ["SHOTS"]))
' >"$share/metainfo/$app_id.metainfo.xml"
cp packaging/linux/kolvane-mime.xml "$share/mime/packages/kolvane.xml"
# Each program's completion asks that program's parser; bash-completion loads a file by the command's name.
cp "$work/completion.bash" "$share/bash-completion/completions/kolvane"
cp "$work/completion.bash" "$share/bash-completion/completions/kolvane-cli"

desktop-file-validate "$share/applications/$app_id.desktop"
appstreamcli validate --no-net --explain "$share/metainfo/$app_id.metainfo.xml" >"$work/appstream.txt" 2>&1 \
  || { cat "$work/appstream.txt"; echo "release: appstreamcli found errors in the metainfo" >&2; exit 1; }

if [[ " $targets " == *" linux "* ]]; then
  echo "release: the Debian package and the archive" >&2
  deb="$work/deb"
  mkdir -p "$deb/DEBIAN" "$deb/usr/lib" "$deb/usr/bin" "$deb/usr/share/doc/kolvane" "$deb/usr/share/man/man6" "$deb/usr/share/man/man1"
  cp -r "$lib" "$deb/usr/lib/kolvane"
  ln -s ../lib/kolvane/Kolvane "$deb/usr/bin/kolvane"
  ln -s ../lib/kolvane/kolvane-cli "$deb/usr/bin/kolvane-cli"
  cp -r "$share/." "$deb/usr/share/"
  fill packaging/linux/kolvane.6.in | gzip -9n >"$deb/usr/share/man/man6/kolvane.6.gz"
  fill packaging/linux/kolvane-cli.1.in | gzip -9n >"$deb/usr/share/man/man1/kolvane-cli.1.gz"
  cp packaging/linux/copyright "$deb/usr/share/doc/kolvane/copyright"
  printf 'kolvane (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- Kolvane developers <%s>  %s\n' \
    "$version" "$version" "${KOLVANE_MAINTAINER_EMAIL:-kolvane@users.noreply.github.com}" \
    "$(date -u -R -d "$date_iso")" | gzip -9n >"$deb/usr/share/doc/kolvane/changelog.gz"
  find "$deb" -type d -exec chmod 0755 {} +
  find "$deb/usr/share" "$deb/usr/lib/kolvane/resources" -type f -exec chmod 0644 {} +
  chmod 0755 "$deb/usr/lib/kolvane/Kolvane" "$deb/usr/lib/kolvane/kolvane-cli"
  find "$deb/usr/lib/kolvane" -maxdepth 1 -name '*.so*' -exec chmod 0644 {} +
  # What the binaries load: the libraries they name, found on this machine, plus what SDL opens at run time.
  depends="libgl1, libfontconfig1"
  for pkg in $(find "$deb/usr/lib/kolvane" -maxdepth 1 -type f \( -name Kolvane -o -name kolvane-cli -o -name '*.so*' \) \
      -exec readelf -d {} + 2>/dev/null | sed -n 's/.*(NEEDED).*\[\(.*\)\]/\1/p' | sort -u); do
    [ -e "$deb/usr/lib/kolvane/$pkg" ] && continue
    path="$(ldconfig -p | awk -v l="$pkg" '$1 == l && /x86-64/ { print $NF; exit }')"
    [ -n "$path" ] || continue
    # dpkg knows a library by the path it installed, which on a merged /usr may not be the resolved one.
    owner="$( (dpkg -S "$path" || dpkg -S "$(readlink -f "$path")") 2>/dev/null | head -n 1 | cut -d: -f1)" || owner=""
    [ -n "$owner" ] && depends="$owner, $depends"
  done
  # The newest C library the binaries ask for.
  glibc="$(find "$deb/usr/lib/kolvane" -maxdepth 1 -type f \( -name Kolvane -o -name kolvane-cli -o -name '*.so*' \) \
    -exec objdump -T {} + 2>/dev/null | grep -o 'GLIBC_[0-9][0-9.]*' | sed 's/GLIBC_//' | sort -uV | tail -n 1)"
  # .NET reads culture data from ICU, which it opens by itself.
  icu_path="$(ldconfig -p | awk '$1 ~ /^libicuuc\.so\.[0-9]+$/ { print $NF; exit }')"
  icu="$( (dpkg -S "$icu_path" || dpkg -S "$(readlink -f "$icu_path")") 2>/dev/null | cut -d: -f1 | head -n 1)" || icu=""
  [ -n "$icu" ] && depends="$depends, $icu"
  depends="$(printf '%s\n' "$depends" | tr ',' '\n' | sed 's/^ *//' | sort -u | paste -sd, - | sed 's/,/, /g')"
  depends="$(printf '%s\n' "$depends" | sed "s/\blibc6\b/libc6 (>= ${glibc:-2.31})/")"
  cat >"$deb/DEBIAN/control" <<EOF
Package: kolvane
Version: $version
Architecture: amd64
Maintainer: Kolvane developers <${KOLVANE_MAINTAINER_EMAIL:-kolvane@users.noreply.github.com}>
Installed-Size: $(du -sk --apparent-size "$deb/usr" | cut -f1)
Depends: $depends
Recommends: fonts-dejavu-core
Section: x11
Priority: optional
${project_url:+Homepage: $project_url
}Description: hex number puzzle
 Kolvane is a number puzzle on a board of flat-topped hexagons. A task gives
 a few source cells with numbers and one target; along every straight line of
 three cells the upper value is the sum of the lower two. Generated tasks on
 ten levels, a creator mode, saved games, share links and an optional account
 on a game server. The package also holds kolvane-cli, a command-line tool
 that generates, checks and rewrites tasks.
EOF
  dpkg-deb --root-owner-group -Zxz --build "$deb" "dist/kolvane_${version}_amd64.deb" >/dev/null
  # Errors fail the release; warnings are shown. Section games would want the program in /usr/games; x11 is
  # where a graphical program in /usr/bin belongs.
  lintian --tag-display-limit 0 "dist/kolvane_${version}_amd64.deb" | tee "$work/lintian.txt" >&2 || true
  if grep -q '^E:' "$work/lintian.txt"; then
    echo "release: lintian found errors in the package" >&2
    exit 1
  fi

  tar_root="$work/kolvane-$version-linux-x64"
  mkdir -p "$tar_root"
  cp -r "$lib" "$tar_root/lib"
  cp -r "$share" "$tar_root/share"
  fill packaging/linux/install.sh >"$tar_root/install.sh"
  cp packaging/linux/uninstall.sh "$tar_root/uninstall.sh"
  chmod 0755 "$tar_root/install.sh" "$tar_root/uninstall.sh"
  cp packaging/linux/copyright "$tar_root/COPYRIGHT"
  tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "dist/kolvane-$version-linux-x64.tar.gz" "kolvane-$version-linux-x64"
fi

publish_other() { # RID OUTDIR EXTRA...: a self-contained ReadyToRun build, cross-compiled from here
  local rid="$1" out="$2"
  shift 2
  dotnet publish src/Kolvane.Desktop -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    "${props[@]}" "$@" -nologo -v quiet -clp:ErrorsOnly -o "$out"
  dotnet publish src/Kolvane.Cli -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    "${props[@]}" -nologo -v quiet -clp:ErrorsOnly -o "$out"
  rm -f "$out"/*.pdb
  put_settings "$out/resources"
}

if [[ " $targets " == *" windows "* ]]; then
  echo "release: Windows" >&2
  win="$work/win/Kolvane"
  publish_other win-x64 "$win" -p:KolvaneIcon="$work/Kolvane.ico"
  fill packaging/windows/README.txt | sed 's/$/\r/' >"$win/README.txt"
  (cd "$work/win" && zip -qr9X "$root/dist/kolvane-$version-win-x64.zip" Kolvane)
fi

if [[ " $targets " == *" macos "* ]]; then
  for rid in osx-arm64 osx-x64; do
    echo "release: macOS $rid" >&2
    bundle="$work/$rid/Kolvane.app"
    mkdir -p "$bundle/Contents/Resources"
    if ! publish_other "$rid" "$bundle/Contents/MacOS" >"$work/$rid.log" 2>&1; then
      # The Intel build is a bonus; the Apple silicon one must build.
      [ "$rid" = osx-x64 ] && { echo "release: osx-x64 did not build; skipped" >&2; continue; }
      cat "$work/$rid.log" >&2
      exit 1
    fi
    fill packaging/macos/Info.plist.in >"$bundle/Contents/Info.plist"
    cp "$work/Kolvane.icns" "$bundle/Contents/Resources/Kolvane.icns"
    printf 'APPL????' >"$bundle/Contents/PkgInfo"
    (cd "$work/$rid" && zip -qry9X "$root/dist/Kolvane-$version-$rid.zip" Kolvane.app)
  done
fi

echo "release: done in $((SECONDS - started)) s:" >&2
ls -l dist/*"$version"* >&2
