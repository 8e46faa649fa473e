#!/usr/bin/env bash
# Logic per step of the game compiled as the Linux release is (Native AOT, self-contained): each
# run a new process playing a level with the planning bot, timed step by step as the window times
# it (the game's step and its GUI pass, on the thread's processor clock, the bot left out).
# Two ways, taking turns:
#   paced        60 steps a second of real time, as in the window: between steps the processor
#                runs other work, so each step starts with caches that no longer hold the game
#   back to back one step straight after another, caches warm: the game's own cost
# Prints the median over runs of each run's median step, the first 2 s of the level apart from the rest.
# Usage: bench/logic-aot.sh [RUNS] [SECONDS] [LEVEL ...]   (defaults: 7 runs, 20 s, levels 11 and 20)
# OTHER=PROGRAM takes turns with another build of bench/Rendezvous.LogicBench (the build before a change).
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-7}"; seconds="${2:-20}"; shift $(( $# > 2 ? 2 : $# ))
levels=("$@"); [ "${#levels[@]}" -gt 0 ] || levels=(11 20)

out=bench/Rendezvous.LogicBench/bin/aot
linker=(); command -v clang >/dev/null 2>&1 || linker=(-p:CppCompilerAndLinker=gcc)
dotnet publish bench/Rendezvous.LogicBench -c Release -r linux-x64 --self-contained -p:PublishAot=true \
    -p:DebugType=none "${linker[@]}" -o "$out" -nologo -v quiet >/dev/null
programs=("$out/Rendezvous.LogicBench"); names=(this)
if [ -n "${OTHER:-}" ]; then programs+=("$OTHER"); names+=(other); fi

median() { sort -n | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }
range() { sort -n | awk 'NR==1{lo=$1} {hi=$1} END {print lo "-" hi}'; }
res="$(mktemp -d)"; trap 'rm -rf "$res"' EXIT
load_before=$(cut -d' ' -f1-3 /proc/loadavg)
for i in $(seq "$runs"); do
    for level in "${levels[@]}"; do
        for mode in paced back; do
            for p in "${!programs[@]}"; do
                env_mode=(); [ "$mode" = back ] && env_mode=(LOGIC_UNPACED=1)
                line=$(env "${env_mode[@]}" "${programs[$p]}" "$level" "$seconds" 2>/dev/null | grep '^level ')
                # "level L steps N first2s MED p90 P max M after MED p90 P max M bytes/step B"
                read -r first after <<<"$(awk '{print $6, $12}' <<<"$line")"
                echo "$first" >>"$res/${names[$p]}-$level-$mode-first"
                echo "$after" >>"$res/${names[$p]}-$level-$mode-after"
            done
        done
    done
done
echo "logic µs a step, Native AOT, $runs runs each taking turns, first $seconds s of play; $(nproc) cores, load $load_before before, $(cut -d' ' -f1-3 /proc/loadavg) after"
echo "build  level  mode          first 2 s: median (range)    after 2 s: median (range)"
for n in "${names[@]}"; do
    for level in "${levels[@]}"; do
        for mode in paced back; do
            f="$res/$n-$level-$mode"
            printf '%-6s %5s  %-12s  %8s (%s)  %22s (%s)\n' "$n" "$level" "$([ $mode = back ] && echo 'back to back' || echo paced)" \
                "$(median <"$f-first")" "$(range <"$f-first")" "$(median <"$f-after")" "$(range <"$f-after")"
        done
    done
done
