#!/usr/bin/env bash
# Splits a test project's classes into N shards of about equal cost; prints one test filter a line.
# The cost of a class is its seconds in the last run (from the timings file, "class<TAB>seconds"),
# else one second per test. Every shard also runs the data-folder guard, which guards its own process.
# With a class to run apart, each of its tests gets a line (a process) of its own after the shards, so
# long tests (the robot's walks) run side by side; its tests whose name starts with the given prefix
# are in no line: the caller runs them after all the others (the coverage over the walks).
# usage: scripts/shard-tests.sh <project> <configuration> <shards> <timings-file> [<class apart> <prefix left out>]
set -euo pipefail
project=$1 config=$2 shards=$3 timings=$4 apart=${5:-} after=${6:-}
guard=Veko.TestSupport.RealDataFolderGuardTests
[ -f "$timings" ] || timings=/dev/null
dotnet test "$project" -c "$config" --no-build -nologo --list-tests 2>/dev/null \
  | sed -n 's/^    \([A-Za-z_].*\)$/\1/p' \
  | awk -F"\t" -v shards="$shards" -v guard="$guard" -v timings="$timings" -v apart="$apart" -v after="$after" '
      # A test filter value matches literally once the filter syntax characters are escaped.
      function escape(s,    out, i, c) {
        out = ""
        for (i = 1; i <= length(s); i++) { c = substr(s, i, 1); out = out (index("\\()&|=!~", c) ? "\\" : "") c }
        return out
      }
      FILENAME == timings { seconds[$1] = $2; next }
      {
        # "Namespace.Class.Method(arguments)": the class is what comes before the last dot ahead of the arguments.
        head = $0; p = index(head, "("); if (p) head = substr(head, 1, p - 1)
        if (!match(head, /\.[^.]*$/)) next
        class = substr(head, 1, RSTART - 1); method = substr(head, RSTART + 1)
        if (class == guard) next
        if (class == apart) { if (after == "" || index(method, after) != 1) alone[$0] = 1; next }
        tests[class]++
      }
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
        for (t in alone) print "FullyQualifiedName~" guard ".|DisplayName=" escape(t)
      }' "$timings" -
