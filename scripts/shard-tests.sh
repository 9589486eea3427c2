#!/usr/bin/env bash
# Splits a test project's classes into N shards of about equal cost; prints one test filter a line.
# The cost of a class is its seconds in the last run (from the timings file, "class<TAB>seconds"),
# else one second per test. Every shard also runs the data-folder guard, which guards its own process.
# usage: scripts/shard-tests.sh <project> <configuration> <shards> <timings-file>
set -euo pipefail
project=$1 config=$2 shards=$3 timings=$4
guard=Veko.TestSupport.RealDataFolderGuardTests
[ -f "$timings" ] || timings=/dev/null
dotnet test "$project" -c "$config" --no-build -nologo --list-tests 2>/dev/null \
  | sed -n 's/^    \([A-Za-z_][^(]*\)\..*$/\1/p' | grep -vx "$guard" \
  | awk -F"\t" -v shards="$shards" -v guard="$guard" -v timings="$timings" '
      FILENAME == timings { seconds[$1] = $2; next }
      { tests[$0]++ }
      END {
        n = 0
        for (c in tests) { names[++n] = c; cost[c] = (c in seconds) ? seconds[c] : tests[c] }
        # Dearest first, each to the shard with the least so far.
        for (i = 2; i <= n; i++) { c = names[i]; for (j = i - 1; j >= 1 && cost[names[j]] < cost[c]; j--) names[j + 1] = names[j]; names[j + 1] = c }
        for (s = 1; s <= shards; s++) { load[s] = 0; filter[s] = "FullyQualifiedName~" guard "." }
        for (i = 1; i <= n; i++) {
          best = 1; for (s = 2; s <= shards; s++) if (load[s] < load[best]) best = s
          load[best] += cost[names[i]]; filter[best] = filter[best] "|FullyQualifiedName~" names[i] "."
        }
        for (s = 1; s <= shards; s++) if (load[s] > 0) print filter[s]
      }' "$timings" -
