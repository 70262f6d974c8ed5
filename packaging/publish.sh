#!/usr/bin/env bash
# Builds the self-contained packages of the game, one per platform (default: all three):
#   packaging/publish.sh [linux-x64] [win-x64] [osx-arm64]
# Each is a single executable with the .NET runtime, the native libraries and the assets inside
# it, plus the assets folder and the licences beside it. Output in out/packages/:
#   linux-x64/CityBusRoute/        BusGame, assets/, share/ (desktop file, hicolor icons, metainfo)
#   win-x64/CityBusRoute/          BusGame.exe (windowed, with its icon), assets/
#   osx-arm64/City Bus Route.app/  Contents/{Info.plist, MacOS/BusGame, Resources/}
# and an archive of each (.tar.gz; .zip for Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
(( ${#rids[@]} )) || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
    case $rid in
        linux-x64 | win-x64 | osx-arm64) ;;
        linux-arm64) echo "linux-arm64: the graphics package ships no native build for it" >&2; exit 2 ;;
        *) echo "unknown platform: $rid (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
    esac
done

out=$PWD/out/packages
version=$(dotnet msbuild src/BusGame/BusGame.csproj -getProperty:Version -nologo)
app_id=$(sed -n 's/.*"applicationId": *"\([^"]*\)".*/\1/p' assets/config/links.json)
[[ -n $app_id ]] || { echo "no applicationId in assets/config/links.json" >&2; exit 1; }
# The release date of the build: the day of the commit it is built from.
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
notices=(LICENSE THIRD-PARTY-NOTICES.md CHANGELOG.md licenses)

rm -rf "$out"
mkdir -p "$out"
icons=$out/icons
dotnet run --project packaging/IconMaker -c Release -v quiet -- "$icons" "$app_id"

fill() { # template → file, with the placeholders filled in
    sed -e "s|@APP_ID@|$app_id|g" -e "s|@VERSION@|$version|g" -e "s|@SHORT_VERSION@|${version%%[-+]*}|g" \
        -e "s|@DATE@|$date|g" -e "s|@EXEC@|busgame|g" "$1" >"$2"
}

publish() { # rid, folder, extra properties…
    local rid=$1 dir=$2
    shift 2
    echo "publishing $rid → ${dir#"$PWD"/}"
    dotnet publish src/BusGame/BusGame.csproj -c Release -r "$rid" --self-contained -nologo -v quiet \
        -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:DebugType=embedded \
        -o "$dir" "$@"
}

check() { # rid, executable
    if command -v python3 >/dev/null 2>&1; then
        python3 packaging/check-build.py "$1" "$2"
    else
        echo "python3 not found: $2 not checked"
    fi
}

archive_zip() { # folder to zip, zip file
    local parent name
    parent=$(dirname "$1") name=$(basename "$1")
    if command -v python3 >/dev/null 2>&1; then
        (cd "$parent" && python3 -m zipfile -c "$2" "$name")
    elif command -v zip >/dev/null 2>&1; then
        (cd "$parent" && zip -qr "$2" "$name")
    else
        echo "neither python3 nor zip found: no archive for $1"
    fi
}

for rid in "${rids[@]}"; do
    case $rid in
        linux-x64)
            dir=$out/linux-x64/CityBusRoute
            publish "$rid" "$dir"
            cp -r "${notices[@]}" "$dir/"
            mkdir -p "$dir/share/applications" "$dir/share/metainfo" "$dir/share/icons"
            cp -r "$icons/hicolor" "$dir/share/icons/"
            fill packaging/linux/app.desktop.in "$dir/share/applications/$app_id.desktop"
            fill packaging/linux/app.metainfo.xml.in "$dir/share/metainfo/$app_id.metainfo.xml"
            check "$rid" "$dir/BusGame"
            "$dir/BusGame" --version
            tar -C "$(dirname "$dir")" -czf "$out/CityBusRoute-$version-linux-x64.tar.gz" CityBusRoute
            ;;
        win-x64)
            dir=$out/win-x64/CityBusRoute
            publish "$rid" "$dir" -p:ApplicationIcon="$icons/BusGame.ico"
            cp -r "${notices[@]}" "$dir/"
            check "$rid" "$dir/BusGame.exe"
            archive_zip "$dir" "$out/CityBusRoute-$version-win-x64.zip"
            ;;
        osx-arm64)
            app="$out/osx-arm64/City Bus Route.app"
            publish "$rid" "$app/Contents/MacOS"
            # Only code belongs in MacOS; the game also looks for its assets in Resources.
            mkdir -p "$app/Contents/Resources"
            mv "$app/Contents/MacOS/assets" "$app/Contents/Resources/"
            cp -r "${notices[@]}" "$icons/BusGame.icns" "$app/Contents/Resources/"
            fill packaging/macos/Info.plist.in "$app/Contents/Info.plist"
            check "$rid" "$app/Contents/MacOS/BusGame"
            tar -C "$(dirname "$app")" -czf "$out/CityBusRoute-$version-osx-arm64.tar.gz" "City Bus Route.app"
            ;;
    esac
done
echo "packages in ${out#"$PWD"/}:"
ls -1 "$out"
