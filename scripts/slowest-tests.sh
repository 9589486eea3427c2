#!/usr/bin/env bash
# Prints the slowest tests of test-result (trx) files, slowest first: seconds, then the test.
# usage: scripts/slowest-tests.sh <count> <file.trx>...   e.g. scripts/slowest-tests.sh 20 out/vt/*.trx
set -euo pipefail
count=$1; shift
cat "$@" | grep -o '<UnitTestResult [^>]*>' \
  | sed -n 's/.*testName="\([^"]*\)".*duration="\([0-9]*\):\([0-9]*\):\([0-9.]*\)".*/\2 \3 \4\t\1/p' \
  | awk -F'\t' '{ split($1, t, " "); printf "%8.2f s  %s\n", t[1] * 3600 + t[2] * 60 + t[3], $2 }' \
  | sed 's/&quot;/"/g; s/&amp;/\&/g; s/&lt;/</g; s/&gt;/>/g' \
  | sort -rn | head -n "$count"
