#!/usr/bin/env bash
# Builds the game for players into out/, each build a folder that runs without the .NET SDK:
#   out/aot/          native AOT: the Crushfield binary with libraylib.so beside it
#   out/single-file/  one self-contained Crushfield file (trimmed, precompiled) with the raylib library inside
# Usage: packaging/publish.sh [aot|single-file|all] [extra dotnet publish arguments...]
set -euo pipefail
cd "$(dirname "$0")/.."

what=${1:-all}
[ $# -gt 0 ] && shift
case "$what" in
  aot|single-file|all) ;;
  -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
  *) echo "publish: unknown build '$what' (aot, single-file or all)" >&2; exit 2 ;;
esac

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) echo "publish: no .NET runtime for $(uname -m)" >&2; exit 2 ;;
esac

project=src/Crushfield.App/Crushfield.App.csproj
command -v dotnet >/dev/null || { echo "publish: the .NET 10 SDK is needed to build (dotnet not found)" >&2; exit 3; }

# Native AOT links with clang and zlib; say what to install rather than failing deep in the linker.
check_aot_toolchain() {
  local missing=()
  command -v clang >/dev/null || missing+=(clang)
  if [ ${#missing[@]} -eq 0 ] && ! echo 'int main(void){return 0;}' | clang -x c - -lz -o /dev/null 2>/dev/null; then
    missing+=(zlib1g-dev)
  fi
  if [ ${#missing[@]} -gt 0 ]; then
    echo "publish: the native AOT build needs ${missing[*]} (on Debian or Ubuntu: apt-get install clang zlib1g-dev)" >&2
    exit 3
  fi
}

# Licences that go with the binaries: ours, and those of what is linked in.
add_licenses() {
  local dir=$1 packages
  cp LICENSE "$dir/LICENSE"
  mkdir -p "$dir/licenses"
  packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
  for f in "$packages"/jitter2/*/LICENSE "$packages"/jitter2/*/THIRD-PARTY-NOTICES.txt; do
    [ -f "$f" ] && cp "$f" "$dir/licenses/Jitter2-$(basename "$f")"
  done
  local sdk_root
  sdk_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
  for f in "$sdk_root/LICENSE.txt" "$sdk_root/ThirdPartyNotices.txt"; do
    [ -f "$f" ] && cp "$f" "$dir/licenses/dotnet-$(basename "$f")"
  done
  cat > "$dir/licenses/README" <<'EOF'
Crushfield's own code is under the MIT licence (../LICENSE).
The build contains: the .NET runtime (MIT, dotnet-*), Jitter2 (MIT, Jitter2-*),
Raylib-cs and raylib (zlib licence).
EOF
}

size_of() { du -sh --apparent-size "$1" | cut -f1; }

publish_aot() {
  check_aot_toolchain
  local out=out/aot
  rm -rf "$out"
  echo "publish: native AOT build ($rid) into $out"
  dotnet publish "$project" -c Release -r "$rid" -nologo -v q -o "$out" \
    -p:PublishAot=true -p:StripSymbols=true -p:DebugType=none "$@"
  # Debug symbols are for developers, not players.
  rm -f "$out"/*.dbg "$out"/*.pdb
  [ -x "$out/Crushfield" ] && [ -f "$out/libraylib.so" ] || { echo "publish: $out lacks Crushfield or libraylib.so" >&2; exit 1; }
  add_licenses "$out"
  echo "publish: $out/Crushfield $(size_of "$out/Crushfield"), libraylib.so $(size_of "$out/libraylib.so")"
}

# Trimmed and precompiled rather than compressed: unpacking a compressed file cost every start
# about a quarter of a second, and trimming keeps the file smaller than the compressed one was.
publish_single_file() {
  local out=out/single-file
  rm -rf "$out"
  echo "publish: single-file build ($rid) into $out"
  dotnet publish "$project" -c Release -r "$rid" -nologo -v q -o "$out" --self-contained \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true \
    -p:DebugType=none "$@"
  rm -f "$out"/*.pdb
  [ -x "$out/Crushfield" ] || { echo "publish: $out lacks Crushfield" >&2; exit 1; }
  add_licenses "$out"
  echo "publish: $out/Crushfield $(size_of "$out/Crushfield")"
}

case "$what" in
  aot) publish_aot "$@" ;;
  single-file) publish_single_file "$@" ;;
  all) publish_aot "$@"; publish_single_file "$@" ;;
esac
