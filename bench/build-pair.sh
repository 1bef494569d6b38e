# Sourced by the bench scripts: builds the working tree into $1/current and, when $2 names a git
# ref, that ref's tree into $1/baseline; sets `builds` to the folders to measure, baseline first.
build_pair() {
  local work="$1" baseline="$2"
  echo "building the game…" >&2
  dotnet build src/Crushfield.App -c Release -nologo -v q -o "$work/current" >/dev/null
  builds=(current)
  if [ -n "$baseline" ]; then
    echo "building $baseline…" >&2
    mkdir -p "$work/src-baseline"
    git archive "$baseline" | tar -x -C "$work/src-baseline"
    dotnet build "$work/src-baseline/src/Crushfield.App" -c Release -nologo -v q -o "$work/baseline" >/dev/null
    builds=(baseline current)
  fi
}
