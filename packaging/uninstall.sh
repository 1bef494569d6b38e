#!/usr/bin/env bash
# Removes what packaging/install.sh put under PREFIX (default ~/.local). Saves are kept.
# Usage: packaging/uninstall.sh [PREFIX]
exec bash "$(dirname "$0")/install.sh" --uninstall "$@"
