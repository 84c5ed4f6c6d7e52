#!/usr/bin/env bash
# Builds the players' downloads: for each platform a self-contained single-file program (the .NET
# runtime, the native raylib library, the levels, the map, the promotion lists and the UI font all
# inside it), zipped with a README for players (and, on Linux, a desktop entry and its icon).
#
#   tools/release.sh [OUT_DIR] [RID ...]     default: out/release, linux-x64 win-x64 osx-arm64
#
# The archives are OUT_DIR/vorn-VERSION-RID.zip, VERSION being the one in Directory.Build.props.
# A linux-x64 build is then smoke-tested on its own in an empty folder: level 3 headless.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=${1:-out/release}
shift || true
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)

zip_folder() { # zip_folder FOLDER ARCHIVE: the folder itself is the archive's top entry
  local folder=$1 archive=$2
  rm -f "$archive"
  if command -v zip >/dev/null 2>&1; then
    (cd "$(dirname "$folder")" && zip -qr -9 "$archive" "$(basename "$folder")")
  else
    (cd "$(dirname "$folder")" && python3 -m zipfile -c "$archive" "$(basename "$folder")")
  fi
}

for rid in "${rids[@]}"; do
  name="vorn-$version-$rid"
  stage="$out/stage/$name"
  rm -rf "$stage"
  echo "== $rid"
  dotnet publish app/Vorn.App.csproj -c Release -r "$rid" --self-contained true -o "$stage" -nologo -v q \
    -p:PublishSingleFile=true \
    -p:IncludeNativeLibrariesForSelfExtract=true \
    -p:EnableCompressionInSingleFile=true \
    -p:VornLooseContent=Never \
    -p:DebugType=none -p:GenerateDocumentationFile=false
  # Only the program goes in: no symbols, no loose content (it is embedded).
  find "$stage" -mindepth 1 -maxdepth 1 ! -name vorn ! -name vorn.exe -exec rm -rf {} +
  sed "s/@VERSION@/$version/" tools/release/README.txt > "$stage/README.txt"
  if [[ $rid == linux-* ]]; then
    cp app/icon/vorn.desktop app/icon/vorn.png "$stage/"
  fi

  zip_folder "$stage" "$out/$name.zip"
  for p in "$stage/vorn" "$stage/vorn.exe"; do [ -f "$p" ] && ls -l "$p" | awk '{print "   program: " $5 " bytes"}'; done
  ls -l "$out/$name.zip" | awk '{print "   archive: " $5 " bytes, " $9}'
done

# The Linux build copied alone into an empty folder must run: level 3, headless, to its end.
for rid in "${rids[@]}"; do
  [ "$rid" = linux-x64 ] && [ "$(uname -m)" = x86_64 ] || continue
  alone=$(mktemp -d)
  cp "$out/stage/vorn-$version-$rid/vorn" "$alone/"
  (cd "$alone" && ./vorn --version && ./vorn --headless --level 3 --scene GamePlay --frames 600 --no-ads --data-dir "$alone/data" >/dev/null) \
    && echo "   smoke test: the program alone in $alone ran level 3 headless" \
    || { echo "release: the program alone in $alone did not run" >&2; exit 1; }
  rm -rf "$alone"
done
rm -rf "$out/stage"
echo "release: $out"
