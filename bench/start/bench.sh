#!/usr/bin/env bash
# bench/start/bench.sh - start-up, idle, memory and input figures of the app in a real window, side by side with
# Ren'Py 8 running its sample game "The Question" (Debian's renpy and renpy-thequestion packages), under one Xvfb
# (software OpenGL, Mesa llvmpipe), runs interleaved round by round so that machine noise hits both. Method: an X
# root-window poller (xwatch, built from C by this script), t0 taken in the process that then execs the app, xdotool to
# find windows, /proc for memory and CPU ticks, a private patched Ren'Py engine copy (set up below: a Python 3.11 crash
# fix, renpy_base, the .rpyc writer restored; the Debian package itself is only read).
#
# Per round (RUNS rounds, default 5), in this order:
#   renpy-rpyc-N  Ren'Py with compiled scripts (primed game dir, warm Mesa shader cache): start -> main menu; memory and
#                 idle CPU on the menu; click Start; memory + idle CPU on the first dialogue line; 20 dialogue clicks
#                 (3 instant press/release, 17 held 80 ms; the menu after the 8th is answered with one more click);
#                 memory after the 20 clicks
#   zorva-a-N     Zorva, fresh data folder, media cache already filled: start -> home; memory + idle CPU on home
#   renpy-cold-N  Ren'Py from a fresh game copy (scripts parsed on this start), fresh HOME: start -> menu; memory
#   zorva-b-N     Zorva, second start on zorva-a-N's data folder: as zorva-a
#   zorva-c-N     Zorva, first ever start: empty XDG_CACHE_HOME (media drawn on this start, cold shader cache): as zorva-a
#   zorva-read-N  Zorva --read 11 101 with a driver file of taps (read20.drive, from scripts/drive/read-prologue.drive):
#                 memory after 20 lines, --stats frame times of the reading
#   zorva-click-N Zorva --read 11 101 --line 21 without a driver: memory + idle CPU on the novel page, then 15 clicks on
#                 the text (3 instant, 12 held 80 ms, 3.2 s apart)
#   zorva-busy-N  Zorva --read 11 102 --line 21 (sepia + flashback layers) with a driver: 20 s on the page, --stats
#                 (read and busy runs also keep frames.csv: one line per frame, from the host's --frame-log)
#   base-a/b/c-N  with BASE set: zorva-a/b/c of that other checkout (the "before"), in the same round
#
# The app measured is what scripts/run.sh runs (BUILD=publish, the default): a ReadyToRun publish of the checkout, with
# the media it ships; BUILD=build measures the plain Release build instead (artifacts/bin), which draws them itself.
# Usage:  bash bench/start/bench.sh           setup + priming + RUNS rounds + summary ($OUT/summary.md)
#         RUNS=1 bash bench/start/bench.sh    one round (a quick check)
#         PEER=0 bash bench/start/bench.sh    Zorva's trials only (no Ren'Py)
#         bash bench/start/bench.sh --summary recompute $OUT/summary.md from the run folders
#         bash bench/start/bench.sh --r2r     the same commit published ReadyToRun vs the normal build: second starts, interleaved
#         BASE=DIR bash bench/start/bench.sh  also the home trials of the checkout in DIR, interleaved (a before/after table)
#         bash bench/start/bench.sh --runtime runtime settings of the publish (RT_VARIANTS: tiered PGO, tiered and quick
#                                             JIT, ReadyToRun code on or off), second starts, interleaved, RT_RUNS each
#         TRIALS="a b c click" ...            only these Zorva trials (default: a b c read click busy)
# Env:    H (${TMPDIR:-/var/tmp}/zorva-bench), REPO (this checkout), WORK ($H/work), OUT ($H/results), RUNS (5), PEER (1),
#         IDLE_S (10), SETTLE_S (6, Ren'Py), ZSETTLE_S (8, Zorva: after its "home page" line, when the home page's fireworks have ended), CLICK_GAP_R (2.5),
#         CLICK_GAP_Z (3.2), HOLD_MS (80), SHOTS (1: a few PNG screenshots per run for checking), BUILD (publish), BASE, TRIALS
# As root on Debian it installs what it needs (renpy, xvfb, xdotool, gcc and X headers, pulseaudio, imagemagick).
# Everything is written under $H. Processes are ended by PID only; the private PulseAudio (null sink) this script
# starts is ended at the end.
set -euo pipefail

H=${H:-${TMPDIR:-/var/tmp}/zorva-bench}
REPO=${REPO:-$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)}
PEER=${PEER:-1}
WORK=${WORK:-$H/work}
OUT=${OUT:-$H/results}
RUNS=${RUNS:-5}
IDLE_S=${IDLE_S:-10}
SETTLE_S=${SETTLE_S:-6}
ZSETTLE_S=${ZSETTLE_S:-8}
DIALOG_WAIT_S=${DIALOG_WAIT_S:-6}
CLICK_GAP_R=${CLICK_GAP_R:-2.5}
CLICK_GAP_Z=${CLICK_GAP_Z:-3.2}
HOLD_MS=${HOLD_MS:-80}
SHOTS=${SHOTS:-1}
PY=/usr/bin/python3
SYS_RENPY=/usr/share/games/renpy
SYS_GAME=$SYS_RENPY/the_question
ENGINE=$WORK/engine
TOOLS=$WORK/tools
BUILD=${BUILD:-publish}
BASE=${BASE:-}
TRIALS=${TRIALS:-a b c read click busy}
ZBIN=$REPO/artifacts/bin/Zorva.App/release/Zorva
BASE_BIN=
ZK=zorva   # kind prefix of the Zorva trials: zorva, or base for BASE's
PULSE_DIR=$WORK/pulse
export PULSE_SERVER=unix:$PULSE_DIR/native
SELF=$(readlink -f "$0")

log() { printf '[bench %(%H:%M:%S)T] %s\n' -1 "$*" >&2; }

# ------------------------------------------------------------------------------------------------ setup
setup_packages() {
    local need=()
    for p in renpy renpy-thequestion xvfb xauth xdotool gcc libx11-dev libxtst-dev pulseaudio pulseaudio-utils \
             imagemagick strace fontconfig fonts-noto-core fonts-ipafont-gothic libgl1 libglx-mesa0 libegl1 \
             libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
        dpkg -s "$p" >/dev/null 2>&1 || need+=("$p")
    done
    if ((${#need[@]})); then
        log "installing: ${need[*]}"
        apt-get update -qq
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
    fi
}

setup_renpy() {
    # private, patched engine copy
    if [ ! -f "$ENGINE/.bench_patched_v3" ]; then
        rm -rf "$ENGINE" "$WORK/engine-rpyc"
        cp -a "$SYS_RENPY" "$ENGINE"
        rm -rf "$ENGINE/the_question" "$ENGINE/log.txt"
        sed -i 's|^    renpy_base = "/usr/share/games/renpy"$|    renpy_base = os.path.dirname(os.path.abspath(__file__))|' "$ENGINE/renpy.py"
        grep -q 'renpy_base = os.path.dirname(os.path.abspath(__file__))' "$ENGINE/renpy.py"
        find "$ENGINE" -type l | while read -r l; do
            rel=${l#"$ENGINE"/}
            if [ -e "$SYS_RENPY/$rel" ]; then cp -L --remove-destination "$SYS_RENPY/$rel" "$l"; fi
        done
        "$PY" - "$ENGINE/renpy/sl2/slast.py" <<'PYEOF'
import sys
p = sys.argv[1]
s = open(p).read()
old = '''    expr = ast.Expression(body=node)
    ast.fix_missing_locations(expr)
    return compile(expr, filename, "eval", flags, 1)'''
new = '''    expr = ast.Expression(body=node)
    ast.fix_missing_locations(expr)
    # bench patch: Python >= 3.11 rejects nodes whose end_lineno < lineno.
    for _n in ast.walk(expr):
        _l = getattr(_n, "lineno", None)
        _e = getattr(_n, "end_lineno", None)
        if _l is not None and _e is not None and _e < _l:
            _n.end_lineno = _l
            _n.end_col_offset = max(getattr(_n, "end_col_offset", 0) or 0, getattr(_n, "col_offset", 0) or 0)
    return compile(expr, filename, "eval", flags, 1)'''
assert s.count(old) == 1, "unexpected slast.py"
open(p, "w").write(s.replace(old, new))
PYEOF
        touch "$ENGINE/.bench_patched_v3"
    fi
    if [ ! -f "$WORK/engine-rpyc/.bench_patched" ]; then
        rm -rf "$WORK/engine-rpyc"
        cp -a "$ENGINE" "$WORK/engine-rpyc"
        "$PY" - "$WORK/engine-rpyc/renpy/script.py" <<'PYEOF'
import sys
p = sys.argv[1]
s = open(p).read()
old = """            pickle_data_after_static_transforms = dumps((data, stmts))

            self.loaded_rpy = True
"""
new = """            pickle_data_after_static_transforms = dumps((data, stmts))

            # bench patch: upstream 8.0.3 rpyc writer (removed by the distro package)
            if not renpy.macapp:
                try:
                    with open(rpycfn, "wb") as f:
                        self.write_rpyc_header(f)
                        self.write_rpyc_data(f, 1, pickle_data_before_static_transforms)
                        self.write_rpyc_data(f, 2, pickle_data_after_static_transforms)

                        with open(fullfn, "rb") as fullf:
                            rpydigest = hashlib.md5(fullf.read()).digest()

                        self.write_rpyc_md5(f, rpydigest)
                except Exception:
                    import traceback
                    traceback.print_exc()

            self.loaded_rpy = True
"""
assert s.count(old) == 1, "unexpected script.py"
open(p, "w").write(s.replace(old, new))
PYEOF
        touch "$WORK/engine-rpyc/.bench_patched"
    fi
}

setup_tools() {
    mkdir -p "$TOOLS"
    cat > "$TOOLS/xwatch.c" <<'CEOF'
/* xwatch: poll the X root window; print "epoch_s mean_luma thumb_hex(TWxTH gray)" per sample. */
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>
static volatile sig_atomic_t stop = 0;
static void on_sig(int s) { (void)s; stop = 1; }
int main(int argc, char **argv) {
    int interval_ms = argc > 1 ? atoi(argv[1]) : 15;
    int tw = argc > 2 ? atoi(argv[2]) : 64, th = argc > 3 ? atoi(argv[3]) : 48;
    signal(SIGTERM, on_sig); signal(SIGINT, on_sig);
    Display *d = XOpenDisplay(NULL);
    if (!d) { fprintf(stderr, "xwatch: cannot open display\n"); return 1; }
    Window root = DefaultRootWindow(d);
    XWindowAttributes wa; XGetWindowAttributes(d, root, &wa);
    int W = wa.width, H = wa.height;
    double *acc = calloc((size_t)tw * th, sizeof(double));
    int *cnt = calloc((size_t)tw * th, sizeof(int));
    char *hex = malloc((size_t)tw * th * 2 + 1);
    static const char *digits = "0123456789abcdef";
    while (!stop) {
        struct timespec ts; clock_gettime(CLOCK_REALTIME, &ts);
        XImage *img = XGetImage(d, root, 0, 0, W, H, AllPlanes, ZPixmap);
        if (!img) break;
        if (img->bits_per_pixel != 32) { fprintf(stderr, "xwatch: need 32 bpp\n"); return 1; }
        memset(acc, 0, sizeof(double) * tw * th); memset(cnt, 0, sizeof(int) * tw * th);
        double total = 0;
        for (int y = 0; y < H; y += 2) {
            unsigned char *row = (unsigned char *)img->data + (size_t)y * img->bytes_per_line;
            int cy = y * th / H;
            for (int x = 0; x < W; x += 2) {
                unsigned int p = ((unsigned int *)row)[x];
                double l = 0.299 * ((p >> 16) & 255) + 0.587 * ((p >> 8) & 255) + 0.114 * (p & 255);
                int c = cy * tw + x * tw / W;
                acc[c] += l; cnt[c]++; total += l;
            }
        }
        for (int i = 0; i < tw * th; i++) {
            int v = cnt[i] ? (int)(acc[i] / cnt[i] + 0.5) : 0;
            hex[2 * i] = digits[v >> 4]; hex[2 * i + 1] = digits[v & 15];
        }
        hex[tw * th * 2] = 0;
        printf("%ld.%09ld %.3f %s\n", (long)ts.tv_sec, ts.tv_nsec, total / ((W / 2) * (H / 2)), hex);
        fflush(stdout);
        XDestroyImage(img);
        struct timespec sl = { interval_ms / 1000, (interval_ms % 1000) * 1000000L };
        nanosleep(&sl, NULL);
    }
    XCloseDisplay(d);
    return 0;
}
CEOF
    cat > "$TOOLS/xclick.c" <<'CEOF'
/* xclick HOLD_MS: press the left button where the pointer is, hold HOLD_MS (0 = press and release back to back, as
   "xdotool click" does), release; prints "t_down t_up" (CLOCK_REALTIME, taken once each event has reached the server). */
#include <X11/Xlib.h>
#include <X11/extensions/XTest.h>
#include <stdio.h>
#include <stdlib.h>
#include <time.h>
static double now(void) { struct timespec ts; clock_gettime(CLOCK_REALTIME, &ts); return ts.tv_sec + ts.tv_nsec / 1e9; }
int main(int argc, char **argv) {
    int hold = argc > 1 ? atoi(argv[1]) : 80;
    Display *d = XOpenDisplay(NULL);
    if (!d) { fprintf(stderr, "xclick: cannot open display\n"); return 1; }
    int ev, er, maj, min;
    if (!XTestQueryExtension(d, &ev, &er, &maj, &min)) { fprintf(stderr, "xclick: no XTEST\n"); return 1; }
    XTestFakeButtonEvent(d, 1, True, CurrentTime);
    if (hold > 0) XSync(d, False);
    double t_down = now();
    if (hold > 0) { struct timespec sl = { hold / 1000, (hold % 1000) * 1000000L }; nanosleep(&sl, NULL); }
    XTestFakeButtonEvent(d, 1, False, CurrentTime);
    XSync(d, False);
    double t_up = now();
    printf("%.6f %.6f\n", t_down, t_up);
    XCloseDisplay(d);
    return 0;
}
CEOF
    cat > "$TOOLS/xclose.c" <<'CEOF'
/* xclose WINDOW_ID: ask a window to close (WM_DELETE_WINDOW client message), as a window manager's close button does. */
#include <X11/Xlib.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
int main(int argc, char **argv) {
    if (argc < 2) { fprintf(stderr, "usage: xclose WINDOW_ID\n"); return 2; }
    Display *d = XOpenDisplay(NULL);
    if (!d) { fprintf(stderr, "xclose: cannot open display\n"); return 1; }
    Window w = (Window)strtoul(argv[1], NULL, 0);
    XEvent ev; memset(&ev, 0, sizeof ev);
    ev.xclient.type = ClientMessage;
    ev.xclient.window = w;
    ev.xclient.message_type = XInternAtom(d, "WM_PROTOCOLS", False);
    ev.xclient.format = 32;
    ev.xclient.data.l[0] = (long)XInternAtom(d, "WM_DELETE_WINDOW", False);
    ev.xclient.data.l[1] = CurrentTime;
    XSendEvent(d, w, False, NoEventMask, &ev);
    XFlush(d);
    XCloseDisplay(d);
    return 0;
}
CEOF
    cat > "$TOOLS/tsline.c" <<'CEOF'
/* tsline: copy stdin to stdout, each line prefixed with the CLOCK_REALTIME time it arrived ("%.6f "). */
#include <stdio.h>
#include <string.h>
#include <time.h>
int main(void) {
    char buf[65536];
    int at_start = 1;
    while (fgets(buf, sizeof buf, stdin)) {
        if (at_start) { struct timespec ts; clock_gettime(CLOCK_REALTIME, &ts); printf("%ld.%06ld ", (long)ts.tv_sec, ts.tv_nsec / 1000); }
        fputs(buf, stdout);
        size_t n = strlen(buf);
        at_start = n > 0 && buf[n - 1] == '\n';
        fflush(stdout);
    }
    return 0;
}
CEOF
    local t
    for t in xwatch:-lX11 xclick:"-lX11 -lXtst" xclose:-lX11 tsline:; do
        local name=${t%%:*} libs=${t#*:}
        [ "$TOOLS/$name" -nt "$TOOLS/$name.c" ] || gcc -O2 -o "$TOOLS/$name" "$TOOLS/$name.c" $libs
    done
}

setup_pulse() {
    # a private PulseAudio with a null sink, so both apps open a real audio device; its socket is $PULSE_DIR/native
    if ! pactl info >/dev/null 2>&1; then
        mkdir -p "$PULSE_DIR/home"; chmod 700 "$PULSE_DIR"
        HOME=$PULSE_DIR/home PULSE_RUNTIME_PATH=$PULSE_DIR XDG_RUNTIME_DIR=$PULSE_DIR \
            pulseaudio -n --daemonize=true --exit-idle-time=-1 --use-pid-file=true \
            --load="module-null-sink sink_name=vsink" \
            --load="module-native-protocol-unix socket=$PULSE_DIR/native auth-anonymous=1" 2>/dev/null
        sleep 1
        pactl info >/dev/null
        cp "$PULSE_DIR/pid" "$WORK/pulse.started_by_bench"
        log "private PulseAudio pid $(cat "$PULSE_DIR/pid")"
    fi
}

stop_pulse() {
    if [ -f "$WORK/pulse.started_by_bench" ]; then
        local p; p=$(cat "$WORK/pulse.started_by_bench")
        kill -TERM "$p" 2>/dev/null || true
        rm -f "$WORK/pulse.started_by_bench"
    fi
}

# build_zorva CHECKOUT NAME: prints the app binary to run (the publish scripts/run.sh makes, or the plain build)
build_zorva() {
    local dir=$1 name=$2 arch
    [ -f "$dir/Zorva.slnx" ] || { log "$dir is not a Zorva checkout"; return 1; }
    if [ "$BUILD" = publish ]; then
        case "$(uname -m)" in aarch64|arm64) arch=arm64 ;; *) arch=x64 ;; esac
        log "publishing Zorva (Release, ReadyToRun, as scripts/run.sh) from $dir"
        nice -n 19 dotnet publish "$dir/src/Zorva.App/Zorva.App.csproj" -c Release -r "linux-$arch" --self-contained false \
            -p:PublishReadyToRun=true -o "$H/publish-$name" -nologo -v quiet -clp:NoSummary >/dev/null
        echo "$H/publish-$name/Zorva"
    else
        log "building Zorva (Release) in $dir"
        nice -n 19 dotnet build "$dir/src/Zorva.App/Zorva.App.csproj" -c Release -nologo -v quiet -clp:NoSummary >/dev/null
        echo "$dir/artifacts/bin/Zorva.App/release/Zorva"
    fi
}

setup_zorva() {
    ZBIN=$(build_zorva "$REPO" zorva)
    [ -x "$ZBIN" ]
    (cd "$REPO" && git log -1 --format='%h %s') > "$WORK/zorva_commit.txt"
    echo "$BUILD" > "$WORK/zorva_build.txt"
    if [ -n "$BASE" ]; then
        BASE_BIN=$(build_zorva "$BASE" base)
        [ -x "$BASE_BIN" ]
        (cd "$BASE" && git log -1 --format='%h %s') > "$WORK/base_commit.txt"
    fi
    local NM=Canvas/MainCanvas/NovelPage/TextBox/SelifTextBox/Image/Text/NextMark
    # read20.drive: the project's read-prologue.drive up to the 20th line read (rows 0-15 and 19-22; the name popup and the
    # choice are answered as there), without its screenshots; then a shot as a marker, 15 s on the page, quit
    "$PY" - "$REPO/scripts/drive/read-prologue.drive" "$WORK/read20.drive" <<'PYEOF'
import sys
src, dst = sys.argv[1], sys.argv[2]
out, rows = [], 0
for line in open(src):
    s = line.strip()
    if s.startswith("# row "):
        if rows == 20:          # the block of row 23 would read a 21st line
            break
        rows += 1
    if s.startswith("shot "):
        continue
    out.append(line)
assert rows == 20, rows
out += ["sleep 1\n", "shot after20\n", "sleep 15\n", "quit\n"]
open(dst, "w").write("# generated by bench/start/bench.sh from scripts/drive/read-prologue.drive: 20 lines, then 15 s on the page\n" + "".join(out))
PYEOF
    printf 'wait %s 120\nsleep 20\nquit\n' "$NM" > "$WORK/busy.drive"
}

# ------------------------------------------------------------------------------------------------ helpers
proc_ticks() { sed 's/.*) //' "/proc/$1/stat" | awk '{print $12 + $13}'; }   # utime + stime (clock ticks)
thread_ticks() { local t; for t in /proc/"$1"/task/*; do echo "${t##*/} $(tr ' ' '_' < "$t/comm") $(proc_ticks "$1/task/${t##*/}")"; done 2>/dev/null; }
mem_snap() {   # PID FILE
    { echo "t: $(date +%s.%N)"; grep -E '^(VmRSS|VmHWM|Threads)' "/proc/$1/status"; grep -E '^Pss:' "/proc/$1/smaps_rollup" || true; } > "$2"
}
idle_cpu() {   # PID TAG DIR: process, per-thread and Xvfb ticks over IDLE_S s, poller paused
    local pid=$1 tag=$2 R=$3 t1 t2 a1 a2 x1 x2
    if [ -n "${XW:-}" ]; then kill -STOP "$XW"; fi
    t1=$(date +%s.%N); a1=$(proc_ticks "$pid"); x1=$( [ -n "$XV" ] && proc_ticks "$XV" || echo 0)
    thread_ticks "$pid" > "$R/threads_${tag}_before.txt"
    sleep "$IDLE_S"
    t2=$(date +%s.%N); a2=$(proc_ticks "$pid"); x2=$( [ -n "$XV" ] && proc_ticks "$XV" || echo 0)
    thread_ticks "$pid" > "$R/threads_${tag}_after.txt"
    echo "$t1 $t2 $a1 $a2 $x1 $x2 $(getconf CLK_TCK)" > "$R/cpu_idle_${tag}.txt"
    if [ -n "${XW:-}" ]; then kill -CONT "$XW"; fi
}
start_poller() { "$TOOLS/xwatch" 15 64 48 > "$1/frames.txt" & XW=$!; sleep 0.3; }
stop_poller() { kill -TERM "$XW" 2>/dev/null || true; wait "$XW" 2>/dev/null || true; }
find_window() {   # PID DIR -> $W
    W=$(timeout 90 xdotool search --sync --onlyvisible --pid "$1" 2>/dev/null | head -1 || true)
    date +%s.%N > "$2/t_mapped_seen"
    [ -n "$W" ]
}
end_app() {   # PID [close]: close politely (Zorva prints its --stats then), else TERM, else KILL
    local pid=$1 how=${2:-term} i
    if [ "$how" = close ] && [ -n "${W:-}" ]; then "$TOOLS/xclose" "$W" || true; fi
    [ "$how" = close ] || kill -TERM "$pid" 2>/dev/null || true
    for i in $(seq 1 $([ "$how" = close ] && echo 100 || echo 30)); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    if [ "$how" = close ] && kill -0 "$pid" 2>/dev/null; then log "pid $pid did not close: TERM"; kill -TERM "$pid" 2>/dev/null || true; sleep 2; fi
    kill -KILL "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
}
shot() { [ "$SHOTS" = 1 ] && import -window root "$1" 2>/dev/null || true; }
wait_line() {   # FILE PATTERN SECONDS (while $AP lives)
    local i
    for ((i = 0; i < $3 * 10; i++)); do
        grep -q -- "$2" "$1" 2>/dev/null && return 0
        kill -0 "$AP" 2>/dev/null || return 1
        sleep 0.1
    done
    return 1
}
click() {   # LABEL HOLD_MS FILE
    local r; r=$("$TOOLS/xclick" "$2"); echo "$1 $2 $r" >> "$3"
}

# launch Zorva: DIR DATA XDG_CACHE_HOME args...; stdout+stderr go through tsline (arrival time per line); sets AP, TS
launch_zorva() {
    local R=$1 data=$2 cache=$3; shift 3
    mkdir -p "$R/home" "$cache"
    cat /proc/loadavg > "$R/loadavg.txt"
    rm -f "$R/out.fifo"; mkfifo "$R/out.fifo"
    "$TOOLS/tsline" < "$R/out.fifo" > "$R/stdout.txt" & TS=$!
    (cd "$R" && HOME=$R/home XDG_CACHE_HOME=$cache exec sh -c 'date +%s.%N > "$0"; exec "$@"' "$R/t0" \
        env ${ZENV:-} "$ZBIN" --data "$data" "$@" > "$R/out.fifo" 2>&1) &
    AP=$!
}
finish_zorva() { wait "$TS" 2>/dev/null || true; rm -f "$1/out.fifo"; }

# launch Ren'Py: DIR ENGINE GAME XDG_CACHE_HOME; sets AP
launch_renpy() {
    local R=$1 E=$2 G=$3 cache=$4
    mkdir -p "$R/home" "$cache"
    cat /proc/loadavg > "$R/loadavg.txt"
    HOME=$R/home XDG_CACHE_HOME=$cache SDL_AUDIODRIVER=pulseaudio \
        sh -c 'date +%s.%N > "$0"; exec "$@"' "$R/t0" "$PY" "$E/renpy.py" "$G" > "$R/stdout.txt" 2>&1 &
    AP=$!
}

# ------------------------------------------------------------------------------------------------ trials
renpy_trial() {   # MODE(rpyc|cold) N
    local mode=$1 n=$2 R=$OUT/renpy-$1-$2 G E cache
    rm -rf "$R"; mkdir -p "$R"
    if [ "$mode" = cold ]; then
        cp -a "$SYS_GAME" "$R/game-root"; G=$R/game-root; E=$ENGINE; cache=$R/xdg-cache
    else
        G=$WORK/game-rpyc; E=$WORK/engine-rpyc; cache=$WORK/renpy-xdg-cache
        rm -rf "$G/game/saves" "$G/log.txt"
    fi
    start_poller "$R"
    launch_renpy "$R" "$E" "$G" "$cache"
    if ! find_window "$AP" "$R"; then log "no window for renpy-$mode-$n"; stop_poller; end_app "$AP"; return 1; fi
    xdotool mousemove 5 5
    sleep "$SETTLE_S"
    mem_snap "$AP" "$R/mem_menu.txt"
    shot "$R/menu.png"
    if [ "$mode" = rpyc ]; then
        idle_cpu "$AP" menu "$R"
        sleep 0.5
        eval "$(xdotool getwindowgeometry --shell "$W")"
        echo "$WIDTH $HEIGHT" > "$R/geometry.txt"
        xdotool mousemove --window "$W" "$(awk -v w="$WIDTH" 'BEGIN{printf "%d", w*0.055}')" "$(awk -v h="$HEIGHT" 'BEGIN{printf "%d", h*0.36}')"
        sleep 0.7
        click start 0 "$R/clicks.txt"
        sleep "$DIALOG_WAIT_S"
        mem_snap "$AP" "$R/mem_dialogue1.txt"
        idle_cpu "$AP" dialogue "$R"
        # dialogue clicks at the middle of the window; the menu after the 8th line is answered at its first choice
        xdotool mousemove --window "$W" "$((WIDTH / 2))" "$((HEIGHT * 45 / 100))"
        sleep 0.7
        local i hold
        for i in $(seq 1 20); do
            hold=$HOLD_MS; [ "$i" -le 3 ] && hold=0
            click "d$i" "$hold" "$R/clicks.txt"
            sleep "$CLICK_GAP_R"
            if [ "$i" = 8 ]; then
                shot "$R/choice.png"
                xdotool mousemove --window "$W" "$((WIDTH / 2))" "$((HEIGHT * 33 / 100))"; sleep 0.7
                click menu "$HOLD_MS" "$R/clicks.txt"; sleep "$CLICK_GAP_R"
                xdotool mousemove --window "$W" "$((WIDTH / 2))" "$((HEIGHT * 45 / 100))"; sleep 0.7
            fi
        done
        sleep 1
        mem_snap "$AP" "$R/mem_after20.txt"
        shot "$R/after20.png"
    fi
    stop_poller
    end_app "$AP"
    cp "$G/log.txt" "$R/renpy_log.txt" 2>/dev/null || true
    [ "$mode" = cold ] && rm -rf "$G" "$R/xdg-cache"
    "$PY" "$TOOLS/analyze.py" "$R" "renpy-$mode" > /dev/null
}

zorva_home_trial() {   # MODE(a|b|c) N; $ZK names the kind (zorva, base)
    local mode=$1 n=$2 R=$OUT/$ZK-$1-$2 data cache
    rm -rf "$R"; mkdir -p "$R"
    case $mode in
        a) data=$R/data; cache=$WORK/zcache ;;
        b) data=$OUT/$ZK-a-$n/data; cache=$WORK/zcache
           [ -d "$data" ] || { log "$ZK-b-$n needs $ZK-a-$n's data folder"; return 1; } ;;
        c) data=$R/data; cache=$R/xdg-cache ;;
    esac
    start_poller "$R"
    launch_zorva "$R" "$data" "$cache" --stats
    if ! find_window "$AP" "$R"; then log "no window for $ZK-$mode-$n"; stop_poller; end_app "$AP"; finish_zorva "$R"; return 1; fi
    xdotool mousemove 5 5
    wait_line "$R/stdout.txt" "home page" 120 || log "$ZK-$mode-$n: no home-page line"
    sleep "$ZSETTLE_S"
    mem_snap "$AP" "$R/mem_home.txt"
    shot "$R/home.png"
    idle_cpu "$AP" home "$R"
    mem_snap "$AP" "$R/mem_home_after_idle.txt"
    stop_poller
    end_app "$AP" close
    finish_zorva "$R"
    [ "$mode" = c ] && rm -rf "$R/xdg-cache" "$R/data"
    "$PY" "$TOOLS/analyze.py" "$R" "$ZK-$mode" > /dev/null
}

# the home trials of BASE (ZK=base) with its binary
base_trial() { local keep=$ZBIN rc=0; ZBIN=$BASE_BIN; ZK=base; zorva_home_trial "$@" || rc=$?; ZBIN=$keep; ZK=zorva; return $rc; }
has_trial() { [[ " $TRIALS " == *" $1 "* ]]; }


zorva_read_trial() {   # N: 20 lines with the driver, memory after them, --stats of the reading
    local n=$1 R=$OUT/zorva-read-$1
    rm -rf "$R"; mkdir -p "$R/shots"
    XW=; launch_zorva "$R" "$R/data" "$WORK/zcache" --stats --frame-log "$R/frames.csv" --read 11 101 --drive "$WORK/read20.drive" --shots "$R/shots"
    local i
    for ((i = 0; i < 1800; i++)); do [ -f "$R/shots/after20.png" ] && break; kill -0 "$AP" 2>/dev/null || break; sleep 0.1; done
    if [ -f "$R/shots/after20.png" ]; then sleep 1; mem_snap "$AP" "$R/mem_after20.txt"; else log "zorva-read-$n: driver did not reach line 20"; fi
    for ((i = 0; i < 600; i++)); do kill -0 "$AP" 2>/dev/null || break; sleep 0.1; done
    end_app "$AP"
    finish_zorva "$R"
    rm -rf "$R/data"
    "$PY" "$TOOLS/analyze.py" "$R" zorva-read > /dev/null
}

zorva_click_trial() {   # N: idle + memory on the novel page, then clicks on the text
    local n=$1 R=$OUT/zorva-click-$1
    rm -rf "$R"; mkdir -p "$R"
    start_poller "$R"
    launch_zorva "$R" "$R/data" "$WORK/zcache" --stats --read 11 101 --line 21
    if ! find_window "$AP" "$R"; then log "no window for zorva-click-$n"; stop_poller; end_app "$AP"; finish_zorva "$R"; return 1; fi
    eval "$(xdotool getwindowgeometry --shell "$W")"
    echo "$WIDTH $HEIGHT" > "$R/geometry.txt"
    xdotool mousemove --window "$W" "$((WIDTH / 2))" "$((HEIGHT * 700 / 1334))"   # design (375, 700), as the driver files tap
    wait_line "$R/stdout.txt" "home page" 120 || log "zorva-click-$n: no home-page line"
    sleep 8   # download popup, fade-in and the reveal of the opened line
    mem_snap "$AP" "$R/mem_novel.txt"
    shot "$R/novel.png"
    idle_cpu "$AP" novel "$R"
    sleep 0.5
    local i hold
    for i in $(seq 1 15); do
        hold=$HOLD_MS; [ "$i" -le 3 ] && hold=0
        click "z$i" "$hold" "$R/clicks.txt"
        sleep "$CLICK_GAP_Z"
    done
    shot "$R/after_clicks.png"
    mem_snap "$AP" "$R/mem_after_clicks.txt"
    stop_poller
    end_app "$AP" close
    finish_zorva "$R"
    rm -rf "$R/data"
    "$PY" "$TOOLS/analyze.py" "$R" zorva-click > /dev/null
}

zorva_busy_trial() {   # N: 20 s on the sepia/flashback line with the driver (every frame drawn), --stats
    local n=$1 R=$OUT/zorva-busy-$1 i
    rm -rf "$R"; mkdir -p "$R/shots"
    launch_zorva "$R" "$R/data" "$WORK/zcache" --stats --frame-log "$R/frames.csv" --read 11 102 --line 21 --drive "$WORK/busy.drive" --shots "$R/shots"
    for ((i = 0; i < 1200; i++)); do kill -0 "$AP" 2>/dev/null || break; sleep 0.1; done
    end_app "$AP"
    finish_zorva "$R"
    rm -rf "$R/data"
    "$PY" "$TOOLS/analyze.py" "$R" zorva-busy > /dev/null
}

# ------------------------------------------------------------------------------------------------ analysis
write_analyzer() {
    cat > "$TOOLS/analyze.py" <<'PYEOF'
"""analyze.py RUN_DIR KIND: metrics.json from a run folder (frames.txt thumbnails, t0, clicks, /proc snapshots, stdout)."""
import json, os, re, statistics, sys
R, KIND = sys.argv[1], sys.argv[2]
P = lambda f: os.path.join(R, f)
ex = lambda f: os.path.exists(P(f))
res = {"kind": KIND}
t0 = float(open(P("t0")).read().split()[0])
MAXD, MEAND = 8, 1.0            # "same picture" on the 64x48 luma thumbnail 
def same(a, b):
    d = [abs(x - y) for x, y in zip(a, b)]
    return max(d) <= MAXD and sum(d) / len(d) <= MEAND
frames = []
if ex("frames.txt"):
    for line in open(P("frames.txt")):
        p = line.split()
        if len(p) == 3 and len(p[2]) == 64 * 48 * 2:
            frames.append((float(p[0]), float(p[1]), bytes.fromhex(p[2])))
def memt(tag):
    return float(open(P("mem_%s.txt" % tag)).readline().split()[1])
if ex("loadavg.txt"):
    res["loadavg_1min_at_start"] = float(open(P("loadavg.txt")).read().split()[0])
if ex("t_mapped_seen"):
    res["window_seen_s"] = float(open(P("t_mapped_seen")).read()) - t0
if frames:
    res["poll_period_ms"] = 1000 * (frames[-1][0] - frames[0][0]) / max(1, len(frames) - 1)
    first = next((f for f in frames if f[0] >= t0 and f[1] > 1.0), None)
    if first:
        res["first_nonblack_frame_s"] = first[0] - t0
    # settled: the reference is the last frame before the first memory snapshot; walk back while frames stay the same
    tag = {"renpy-rpyc": "menu", "renpy-cold": "menu", "zorva-click": "novel"}.get(KIND, "home")
    if ex("mem_%s.txt" % tag):
        tref = memt(tag)
        before = [f for f in frames if t0 <= f[0] < tref]
        if before:
            ref = before[-1][2]
            i = len(before) - 1
            while i > 0 and same(before[i - 1][2], ref):
                i -= 1
            res["settled_s"] = before[i][0] - t0            # the moment the last change happened
            res["settled_unchanged_for_s"] = before[-1][0] - before[i][0]
            res["settled_ok"] = res["settled_unchanged_for_s"] >= 1.0
    # clicks: first frame after the press that differs from the last frame before it, timed from the release
    if ex("clicks.txt"):
        rows = [l.split() for l in open(P("clicks.txt")) if l.strip()]
        out = []
        for k, (label, hold, td, tu) in enumerate(rows):
            td, tu, hold = float(td), float(tu), int(hold)
            nxt = float(rows[k + 1][2]) if k + 1 < len(rows) else td + 3
            pre = [f for f in frames if f[0] < td]
            post = [f for f in frames if td <= f[0] < min(nxt, td + 3)]
            if not pre or not post:
                continue
            ch = next((f for f in post if not same(f[2], pre[-1][2])), None)
            gaps = [b[0] - a[0] for a, b in zip(post, post[1:])][:40]
            stable = all(same(f[2], pre[-1][2]) for f in pre if f[0] >= td - 0.4)   # screen still before the press
            out.append({"label": label, "hold_ms": hold, "reacted": ch is not None, "stable_before": stable,
                        "latency_s": (ch[0] - tu) if ch else None,
                        "poll_ms": 1000 * statistics.median(gaps) if gaps else None})
        res["clicks"] = out
        held = [c for c in out if c["hold_ms"] > 0 and c["label"] not in ("start", "menu") and c["stable_before"]]
        inst = [c for c in out if c["hold_ms"] == 0 and c["label"] not in ("start", "menu")]
        lat = [c["latency_s"] for c in held if c["reacted"]]
        if lat:
            res["click_held_latency_median_s"] = statistics.median(lat)
        res["click_held_reacted"] = "%d/%d" % (sum(c["reacted"] for c in held), len(held))
        res["click_instant_reacted"] = "%d/%d" % (sum(c["reacted"] for c in inst), len(inst))
        st = [c for c in out if c["label"] == "start"]
        if st and st[0]["reacted"]:
            res["click_start_latency_s"] = st[0]["latency_s"]
for f in sorted(os.listdir(R)):
    m = re.match(r"mem_(.+)\.txt$", f)
    if m:
        for line in open(P(f)):
            k, v = line.split(":", 1)
            k = k.strip()
            if k == "t":
                continue
            v = int(v.split()[0])
            res["mem_%s_%s" % (m.group(1), k if k == "Threads" else k + "_MiB")] = v if k == "Threads" else v / 1024
    m = re.match(r"cpu_idle_(.+)\.txt$", f)
    if m:
        tag = m.group(1)
        t1, t2, a1, a2, x1, x2, hz = [float(x) for x in open(P(f)).read().split()]
        res["idle_%s_proc_pct" % tag] = 100 * (a2 - a1) / hz / (t2 - t1)
        res["idle_%s_xvfb_pct" % tag] = 100 * (x2 - x1) / hz / (t2 - t1)
        rd = lambda n: {l.split()[0]: (l.split()[1], int(l.split()[2])) for l in open(P(n)) if len(l.split()) == 3}   # a thread may end mid-listing
        tb, ta = rd("threads_%s_before.txt" % tag), rd("threads_%s_after.txt" % tag)
        main_tid = min(ta, key=int)
        split, named = {"main": 0, "llvmpipe": 0, "dotnet": 0, "other": 0}, {}
        for tid, (name, v) in ta.items():
            d = v - tb.get(tid, (name, 0))[1]
            g = "main" if tid == main_tid else "llvmpipe" if name.startswith("llvmpipe") else \
                "dotnet" if name.startswith(".NET") else "other"
            split[g] += d
            if d and g == "other":
                named[name] = named.get(name, 0) + d
        for k, v in split.items():
            res["idle_%s_%s_pct" % (tag, k)] = 100 * v / hz / (t2 - t1)
        res["idle_%s_other_threads" % tag] = {k: round(100 * v / hz / (t2 - t1), 2) for k, v in named.items()}
        res["threads_%s" % tag] = len(ta)
if ex("stdout.txt"):
    for line in open(P("stdout.txt"), errors="replace"):
        p = line.split(" ", 1)
        if len(p) < 2:
            continue
        try:
            ts = float(p[0])
        except ValueError:
            continue
        text = p[1]
        if text.startswith("embedded server on"):
            res["zorva_server_ready_s"] = ts - t0
        m = re.match(r"home page (\d+) ms after process start; resident memory ([\d.]+) MiB", text)
        if m:
            res["zorva_home_line_s"] = ts - t0
            res["zorva_app_home_ms"] = int(m.group(1))
            res["zorva_app_home_rss_MiB"] = float(m.group(2))
        m = re.match(r"first frame (\d+) ms after start; (\d+) busy frames, work p50 ([\d.]+) ms, p99 ([\d.]+) ms(?:, max [\d.]+ ms, \d+ over [\d.]+ ms)?; (\d+) glyph pages, (\d+) textures on the GPU, managed heap ([\d.]+) MB", text)
        if m:
            res["zorva_app_first_frame_ms"] = int(m.group(1))
            res["zorva_busy_frames"] = int(m.group(2))
            res["zorva_frame_work_p50_ms"] = float(m.group(3))
            res["zorva_frame_work_p99_ms"] = float(m.group(4))
            res["zorva_managed_heap_MB"] = float(m.group(7))
        if text.startswith("FAIL"):
            res["zorva_drive_fail"] = text.strip()
if ex("renpy_log.txt"):
    for line in open(P("renpy_log.txt"), errors="replace"):
        for key in ("Loading script took", "Interface start took", "Running init code took"):
            if line.startswith(key):
                res["renpy_log_" + key.replace(" took", "").replace(" ", "_").lower() + "_s"] = float(line.split()[-1].rstrip("s"))
json.dump(res, open(P("metrics.json"), "w"), indent=1)
print(json.dumps(res))
PYEOF
    cat > "$TOOLS/summary.py" <<'PYEOF'
"""summary.py OUT: the side-by-side table (median, min-max over runs; ratio of medians Zorva/Ren'Py)."""
import glob, json, os, statistics, sys
OUT = sys.argv[1]
runs = {}
for f in sorted(glob.glob(os.path.join(OUT, "*-*", "metrics.json"))):
    if os.path.basename(os.path.dirname(f)).endswith("-0"):
        continue                      # priming runs
    m = json.load(open(f))
    runs.setdefault(m["kind"], []).append(m)
def vals(kind, key):
    return [r[key] for r in runs.get(kind, []) if isinstance(r.get(key), (int, float)) and not isinstance(r.get(key), bool)]
def clicks(kind, held=True):
    v = []
    for r in runs.get(kind, []):
        for c in r.get("clicks", []):
            if c["label"] in ("start", "menu") or (c["hold_ms"] > 0) != held or not c["stable_before"]:
                continue
            if c["reacted"]:
                v.append(c["latency_s"])
    return v
def reacted(kind, held):
    n = k = 0
    for r in runs.get(kind, []):
        for c in r.get("clicks", []):
            if c["label"] in ("start", "menu") or (c["hold_ms"] > 0) != held or not c["stable_before"]:
                continue
            n += 1; k += c["reacted"]
    return "%d/%d" % (k, n) if n else "-"
def fmt(v, scale=1, nd=2):
    if not v:
        return "-", None
    md = statistics.median(v) * scale
    return "%.*f (%.*f–%.*f), n=%d" % (nd, md, nd, min(v) * scale, nd, max(v) * scale, len(v)), md
rows = []
def row(name, zk, zkey, rk, rkey, scale=1, nd=2, zv=None, rv=None):
    z, zm = fmt(zv if zv is not None else vals(zk, zkey), scale, nd)
    b = fmt(vals("base-" + zk[6:], zkey), scale, nd)[0] if zv is None and zk and zk.startswith("zorva-") else "-"
    r, rm = fmt(rv if rv is not None else vals(rk, rkey), scale, nd) if (rk or rv is not None) else ("-", None)
    ratio = "%.2f" % (zm / rm) if zm is not None and rm else "-"
    rows.append((name, z, b, r, ratio))
L = lambda s: rows.append((s, "", "", "", ""))
L("**Start-up** (s; Zorva a = fresh data folder + filled media cache, b = second start, c = first ever start; Ren'Py rpyc = compiled scripts, cold = fresh game copy)")
for zm, rm in (("a", "rpyc"), ("b", "rpyc"), ("c", "cold")):
    row("start → first non-black frame, Zorva %s vs Ren'Py %s" % (zm, rm), "zorva-" + zm, "first_nonblack_frame_s", "renpy-" + rm, "first_nonblack_frame_s")
for zm, rm in (("a", "rpyc"), ("b", "rpyc"), ("c", "cold")):
    row("start → settled home / main menu (last change), Zorva %s vs Ren'Py %s" % (zm, rm), "zorva-" + zm, "settled_s", "renpy-" + rm, "settled_s")
for zm in ("a", "b", "c"):
    row("Zorva %s: window mapped (xdotool --sync, 0.5 s steps)" % zm, "zorva-" + zm, "window_seen_s", None, None)
    row("Zorva %s: 'embedded server on' line" % zm, "zorva-" + zm, "zorva_server_ready_s", None, None)
    row("Zorva %s: app's own first frame (--stats)" % zm, "zorva-" + zm, "zorva_app_first_frame_ms", None, None, 0.001)
    row("Zorva %s: app's own 'home page' line" % zm, "zorva-" + zm, "zorva_app_home_ms", None, None, 0.001)
row("Ren'Py rpyc: window mapped (xdotool --sync, 0.5 s steps)", "renpy-rpyc", "window_seen_s", None, None)
row("Ren'Py rpyc log: loading script", "renpy-rpyc", "renpy_log_loading_script_s", None, None, 1, 3)
row("Ren'Py cold log: loading script", "renpy-cold", "renpy_log_loading_script_s", None, None, 1, 3)
L("**Memory** (MiB) on the settled home page / main menu (Zorva ZSETTLE_S after its home line; Ren'Py SETTLE_S after its window)")
for zm, rm in (("a", "rpyc"), ("b", "rpyc"), ("c", "cold")):
    for k in ("VmRSS", "VmHWM", "Pss"):
        row("%s, Zorva %s vs Ren'Py %s" % (k, zm, rm), "zorva-" + zm, "mem_home_%s_MiB" % k, "renpy-" + rm, "mem_menu_%s_MiB" % k, 1, 0)
for k in ("VmRSS", "VmHWM", "Pss"):
    row("%s after 20 lines (Zorva read20 driver) vs 20 dialogue clicks (Ren'Py)" % k, "zorva-read", "mem_after20_%s_MiB" % k, "renpy-rpyc", "mem_after20_%s_MiB" % k, 1, 0)
for k in ("VmRSS", "Pss"):
    row("%s on the reading page, line shown (Zorva click run) vs first dialogue line" % k, "zorva-click", "mem_novel_%s_MiB" % k, "renpy-rpyc", "mem_dialogue1_%s_MiB" % k, 1, 0)
row("threads on home / menu, Zorva b vs Ren'Py", "zorva-b", "mem_home_Threads", "renpy-rpyc", "mem_menu_Threads", 1, 0)
row("Zorva's managed heap at exit (MB), home run b / read20 run", "zorva-b", "zorva_managed_heap_MB", None, None, 1, 1)
row("  … read20 run", "zorva-read", "zorva_managed_heap_MB", None, None, 1, 1)
L("**Idle CPU** over IDLE_S s (% of one core; poller paused)")
for zm in ("a", "b"):
    row("process on home / menu, Zorva %s vs Ren'Py rpyc" % zm, "zorva-" + zm, "idle_home_proc_pct", "renpy-rpyc", "idle_menu_proc_pct", 1, 1)
for part in ("main", "llvmpipe", "dotnet", "other"):
    row("  … %s thread(s), Zorva b vs Ren'Py" % part, "zorva-b", "idle_home_%s_pct" % part, "renpy-rpyc", "idle_menu_%s_pct" % part, 1, 1)
row("Xvfb on home / menu, Zorva b vs Ren'Py", "zorva-b", "idle_home_xvfb_pct", "renpy-rpyc", "idle_menu_xvfb_pct", 1, 1)
row("process on the reading page (line shown)", "zorva-click", "idle_novel_proc_pct", "renpy-rpyc", "idle_dialogue_proc_pct", 1, 1)
row("Xvfb on the reading page", "zorva-click", "idle_novel_xvfb_pct", "renpy-rpyc", "idle_dialogue_xvfb_pct", 1, 1)
L("**Input** (s from the button release to the first changed poller frame; poll period in the last rows)")
row("click to advance a line (held %s ms), all clicks of all runs" % os.environ.get("HOLD_MS", "80"), "zorva-click", None, "renpy-rpyc", None, 1, 3, clicks("zorva-click"), clicks("renpy-rpyc"))
row("  per-run medians", "zorva-click", "click_held_latency_median_s", "renpy-rpyc", "click_held_latency_median_s", 1, 3)
rows.append(("clicks that caused a change: held / instant press+release", reacted("zorva-click", True) + " / " + reacted("zorva-click", False),
             "-", reacted("renpy-rpyc", True) + " / " + reacted("renpy-rpyc", False), ""))
row("Ren'Py click 'Start' (instant) → first change", "none", None, "renpy-rpyc", "click_start_latency_s", 1, 3)
def polls(kind):
    return [c["poll_ms"] for r in runs.get(kind, []) for c in r.get("clicks", []) if c.get("poll_ms")]
row("poller period around the clicks (ms)", "zorva-click", None, "renpy-rpyc", None, 1, 0, polls("zorva-click"), polls("renpy-rpyc"))
L("**Zorva frame work** (--stats: update + draw + swap of frames that changed or were driven; ms)")
for kind, what in (("zorva-busy", "sepia + flashback line, 20 s driven (every frame drawn)"), ("zorva-read", "reading 20 lines with the driver"),
                   ("zorva-b", "start + home page (no driver: changed frames only)")):
    row("p50, %s" % what, kind, "zorva_frame_work_p50_ms", None, None)
    row("p99, %s" % what, kind, "zorva_frame_work_p99_ms", None, None)
    row("busy frames, %s" % what, kind, "zorva_busy_frames", None, None, 1, 0)
row("machine load (1-min load average at each launch)", None, None, None, None, 1, 1,
    [r["loadavg_1min_at_start"] for k, v in runs.items() if k.startswith(("zorva", "base")) for r in v if "loadavg_1min_at_start" in r],
    [r["loadavg_1min_at_start"] for k, v in runs.items() if k.startswith("renpy") for r in v if "loadavg_1min_at_start" in r])
with open(os.path.join(OUT, "summary.md"), "w") as f:
    f.write("Runs per kind: " + ", ".join("%s %d" % (k, len(v)) for k, v in sorted(runs.items())) + "\n\n")
    f.write("| metric | Zorva (median, min–max) | before: BASE (median, min–max) | Ren'Py (median, min–max) | ratio Zorva/Ren'Py |\n|---|---|---|---|---|\n")
    for r in rows:
        f.write("| %s | %s | %s | %s | %s |\n" % r)
    fails = [(k, r.get("zorva_drive_fail")) for k, v in runs.items() for r in v if r.get("zorva_drive_fail")]
    unsettled = [(k, r.get("settled_unchanged_for_s")) for k, v in runs.items() for r in v if r.get("settled_ok") is False]
    f.write("\nDriver failures: %s\nRuns whose reference frame was unchanged for < 1 s: %s\n" % (fails or "none", unsettled or "none"))
print(open(os.path.join(OUT, "summary.md")).read())
PYEOF
}

# ------------------------------------------------------------------------------------------------ rounds
inner() {
    ZBIN=$(cat "$WORK/zbin"); BASE_BIN=$(cat "$WORK/base_bin" 2>/dev/null || true)
    XV=$(ps -o pid=,comm= --ppid "$PPID" | awk '$2=="Xvfb"{print $1; exit}')
    log "display $DISPLAY, Xvfb pid ${XV:-?}; rounds $RUNS"
    if [ "$PEER" = 1 ] && [ ! -f "$WORK/game-rpyc/.primed" ]; then
        rm -rf "$WORK/game-rpyc" "$WORK/renpy-xdg-cache"; cp -a "$SYS_GAME" "$WORK/game-rpyc"
        log "priming the Ren'Py rpyc game dir and its shader cache (discarded run)"
        renpy_trial rpyc 0 || true
        touch "$WORK/game-rpyc/.primed"
    fi
    if [ ! -f "$WORK/zcache/.primed" ]; then
        log "priming Zorva's media cache and shader cache (discarded run)"
        zorva_home_trial a 0 || true
        touch "$WORK/zcache/.primed"
    fi
    local n m
    for n in $(seq 1 "$RUNS"); do
        [ "$PEER" = 1 ] && { log "round $n: renpy-rpyc";  renpy_trial rpyc "$n"    || log "renpy-rpyc-$n failed"; }
        for m in a b c; do
            has_trial $m || continue
            if [ $m = b ] && [ "$PEER" = 1 ]; then log "round $n: renpy-cold"; renpy_trial cold "$n" || log "renpy-cold-$n failed"; fi
            log "round $n: zorva-$m";     zorva_home_trial $m "$n"  || log "zorva-$m-$n failed"
            if [ -n "$BASE_BIN" ]; then log "round $n: base-$m"; base_trial $m "$n" || log "base-$m-$n failed"; fi
        done
        has_trial read  && { log "round $n: zorva-read";  zorva_read_trial "$n"    || log "zorva-read-$n failed"; }
        has_trial click && { log "round $n: zorva-click"; zorva_click_trial "$n"   || log "zorva-click-$n failed"; }
        has_trial busy  && { log "round $n: zorva-busy";  zorva_busy_trial "$n"    || log "zorva-busy-$n failed"; }
        rm -rf "$OUT/zorva-a-$n/data" "$OUT/base-a-$n/data"
    done
}

# ------------------------------------------------------------------------------------------------ extras
# ReadyToRun experiment: the same commit published with PublishReadyToRun (crossgen packages come from NuGet on the first
# publish), second starts (mode b) of the normal Release build and of the R2R build, interleaved, R2R_RUNS each.
r2r() {
    local S=$H/r2r-repo P=$H/r2r-out
    if [ ! -x "$P/Zorva" ]; then
        rm -rf "$S"; git clone -q "$REPO" "$S"
        dotnet publish "$S/src/Zorva.App/Zorva.App.csproj" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
            -o "$P" -nologo -v quiet -clp:NoSummary >/dev/null
    fi
    mkdir -p "$OUT/r2r"
    xvfb-run -a -s "-screen 0 1280x1024x24" bash "$SELF" --r2r-inner
    "$PY" - "$OUT/r2r" <<'PYEOF' | tee "$OUT/r2r/r2r.md"
import glob, json, os, statistics, sys
B = sys.argv[1]
print("| build (mode b, second start) | first frame s (app) | 'embedded server on' s | home page s (app) | RSS on home MiB | idle CPU % |\n|---|---|---|---|---|---|")
for kind in ("jit", "r2r"):
    ms = [json.load(open(f)) for f in sorted(glob.glob(os.path.join(B, kind + "-[1-9]*", "metrics.json")))]
    def f(k, scale=1):
        v = [m[k] * scale for m in ms if k in m]
        return "%.2f (%.2f–%.2f)" % (statistics.median(v), min(v), max(v)) if v else "-"
    print("| %s, n=%d | %s | %s | %s | %s | %s |" % (kind, len(ms), f("zorva_app_first_frame_ms", 0.001), f("zorva_server_ready_s"),
          f("zorva_app_home_ms", 0.001), f("mem_home_VmRSS_MiB"), f("idle_home_proc_pct")))
PYEOF
}

r2r_inner() {
    local B=$OUT/r2r kind n R bin
    XV=$(ps -o pid=,comm= --ppid "$PPID" | awk '$2=="Xvfb"{print $1; exit}')
    for n in $(seq 0 "${R2R_RUNS:-5}"); do
        for kind in jit r2r; do
            [ "$kind" = jit ] && bin=$REPO/artifacts/bin/Zorva.App/release/Zorva || bin=$H/r2r-out/Zorva
            R=$B/$kind-$n; rm -rf "$R"; mkdir -p "$R"
            ZBIN=$bin; XW=
            launch_zorva "$R" "$B/data-$kind" "$WORK/zcache" --stats      # run 0 creates the data folder: discarded
            find_window "$AP" "$R" || true
            wait_line "$R/stdout.txt" "home page" 120 || true
            sleep "$ZSETTLE_S"
            mem_snap "$AP" "$R/mem_home.txt"
            IDLE_S=3 idle_cpu "$AP" home "$R"
            end_app "$AP" close
            finish_zorva "$R"
            "$PY" "$TOOLS/analyze.py" "$R" "zorva-$kind" > /dev/null
        done
    done
}

# Runtime settings of the same publish (environment variables the .NET runtime reads), second starts (mode b) interleaved.
RT_VARIANTS=${RT_VARIANTS:-"default: pgo-off:DOTNET_TieredPGO=0 no-r2r:DOTNET_ReadyToRun=0 tiered-off:DOTNET_TieredCompilation=0 gen0-4m:DOTNET_GCgen0size=400000 conserve:DOTNET_GCConserveMemory=7 wx-off:DOTNET_EnableWriteXorExecute=0"}
runtime_inner() {
    local B=$OUT/runtime v name n R
    XV=$(ps -o pid=,comm= --ppid "$PPID" | awk '$2=="Xvfb"{print $1; exit}')
    ZBIN=$(cat "$WORK/zbin")
    for n in $(seq 0 "${RT_RUNS:-5}"); do
        for v in $RT_VARIANTS; do
            name=${v%%:*}; ZENV=${v#*:}; ZENV=${ZENV//,/ }
            R=$B/$name-$n; rm -rf "$R"; mkdir -p "$R"; XW=
            echo "$ZENV" > "$R/env.txt"
            launch_zorva "$R" "$B/data-$name" "$WORK/zcache" --stats      # run 0 creates the data folder: discarded
            find_window "$AP" "$R" || true
            wait_line "$R/stdout.txt" "home page" 120 || true
            sleep "$ZSETTLE_S"
            mem_snap "$AP" "$R/mem_home.txt"
            IDLE_S=5 idle_cpu "$AP" home "$R"
            end_app "$AP" close
            finish_zorva "$R"
            "$PY" "$TOOLS/analyze.py" "$R" "zorva-$name" > /dev/null
        done
    done
    ZENV=
}

runtime() {
    mkdir -p "$OUT/runtime"
    echo "$ZBIN" > "$WORK/zbin"
    xvfb-run -a -s "-screen 0 1280x1024x24" bash "$SELF" --runtime-inner
    "$PY" - "$OUT/runtime" "$RT_VARIANTS" <<'PYEOF' | tee "$OUT/runtime/runtime.md"
import glob, json, os, statistics, sys
B, variants = sys.argv[1], sys.argv[2].split()
print("| runtime setting (publish, second start) | first frame s (app) | 'embedded server on' s | home page s (app) | VmHWM on home MiB | idle CPU % | load |")
print("|---|---|---|---|---|---|---|")
for v in variants:
    name, env = v.split(":", 1)
    ms = [json.load(open(f)) for f in sorted(glob.glob(os.path.join(B, name + "-[1-9]*", "metrics.json")))]
    def f(k, scale=1):
        x = [m[k] * scale for m in ms if k in m]
        return "%.2f (%.2f–%.2f)" % (statistics.median(x), min(x), max(x)) if x else "-"
    print("| %s%s, n=%d | %s | %s | %s | %s | %s | %s |" % (name, " (" + env.replace(",", " ") + ")" if env else "", len(ms),
          f("zorva_app_first_frame_ms", 0.001), f("zorva_server_ready_s"), f("zorva_app_home_ms", 0.001), f("mem_home_VmHWM_MiB"),
          f("idle_home_proc_pct"), f("loadavg_1min_at_start")))
PYEOF
}

case "${1:-}" in
    --inner) inner ;;
    --summary) "$PY" "$TOOLS/summary.py" "$OUT" ;;
    --r2r) BUILD=build; trap stop_pulse EXIT; setup_packages; setup_tools; write_analyzer; setup_pulse; setup_zorva; r2r ;;
    --r2r-inner) r2r_inner ;;
    --runtime) trap stop_pulse EXIT; setup_packages; setup_tools; write_analyzer; setup_pulse; setup_zorva; runtime ;;
    --runtime-inner) runtime_inner ;;
    *)
        mkdir -p "$WORK" "$OUT"
        touch "$WORK/.run_start"
        trap stop_pulse EXIT
        setup_packages; [ "$PEER" = 1 ] && setup_renpy; setup_tools; write_analyzer; setup_pulse; setup_zorva
        echo "$ZBIN" > "$WORK/zbin"; if [ -n "$BASE_BIN" ]; then echo "$BASE_BIN" > "$WORK/base_bin"; else rm -f "$WORK/base_bin"; fi
        (cd "$REPO" && git status --porcelain) > "$WORK/zorva_status.txt"
        xvfb-run -a -s "-screen 0 1280x1024x24" bash "$SELF" --inner
        "$PY" "$TOOLS/summary.py" "$OUT"
        touched=$(find "$SYS_RENPY" -newer "$WORK/.run_start" -type f | wc -l)
        [ "$touched" -eq 0 ] || log "WARNING: $touched files under $SYS_RENPY changed during the run"
        ;;
esac
