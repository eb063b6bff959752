#!/usr/bin/env bash
# Installs what the tests need beyond the .NET SDK: the pinned schema compiler (flatc as WebAssembly, run by
# node) that the save-record regeneration check and the JSON-built buffer test call.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v node >/dev/null 2>&1 || ! command -v npm >/dev/null 2>&1; then
  echo "ci-prepare: node and npm are needed for tools/flatc; installing them"
  apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq nodejs npm >/dev/null 2>&1
fi
(cd tools/flatc && npm ci --no-audit --no-fund --loglevel=error)
node tools/flatc/flatc.mjs version
