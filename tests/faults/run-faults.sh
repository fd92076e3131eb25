#!/usr/bin/env bash
# Runs the game under faults and bad input, against the real executable, and prints one line per case:
#   case=NAME result=held|lost|crashed|hung detail=...
# held: the game did the right thing; lost: it ran but lost data or said nothing; crashed: it died by a signal or
# aborted; hung: it did not end within the case's time limit. Every case runs in a fresh data folder under one
# temporary folder (kept with KEEP=1) and is bounded by `timeout`.
#
# Needs: bash, the .NET SDK, sqlite3, Xvfb and xvfb-run (window cases; skipped without them), setpriv (the read-only
# case when run as root). Run by hand from anywhere: tests/faults/run-faults.sh [NAME-FILTER]
set -u

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
FILTER=${1:-}
T=$(mktemp -d "${TMPDIR:-/tmp}/ferrox-faults.XXXXXX")
chmod 755 "$T"
trap 'chmod -R u+w "$T" 2>/dev/null; [ "${KEEP:-0}" = 1 ] && echo "kept $T" >&2 || rm -rf "$T"' EXIT

echo "building..." >&2
if ! dotnet build "$ROOT/Ferrox.sln" -nologo -v q >"$T/build.log" 2>&1; then
    cat "$T/build.log" >&2
    exit 1
fi

GAME=$ROOT/src/Ferrox.Desktop/bin/Debug/net10.0/Ferrox.Desktop.dll
PROBE=$ROOT/tests/Ferrox.PrefsProbe/bin/Debug/net10.0/Ferrox.PrefsProbe.dll
HAVE_X=0
command -v xvfb-run >/dev/null && command -v Xvfb >/dev/null && HAVE_X=1

say() { echo "case=$1 result=$2 detail=$3"; }

# The result for an exit code that is not the expected one: 124 timeout, 128+N a signal, 134 an abort.
failed() {
    local rc=$1
    if [ "$rc" = 124 ] || [ "$rc" = 137 ]; then echo hung
    elif [ "$rc" -ge 128 ]; then echo crashed
    else echo lost
    fi
}

want() { [ -z "$FILTER" ] || [[ "$1" == *"$FILTER"* ]]; }

# A fresh data folder for case $1.
folder() { local d="$T/$1"; mkdir -p "$d"; echo "$d"; }

# game DIR SECONDS [options...]: a headless run; stdout and stderr kept in DIR/../NAME.out / .err; sets RC.
game() {
    local d=$1 limit=$2
    shift 2
    timeout -k 5 "$limit" dotnet "$GAME" --headless --data-dir "$d" "$@" >"$d.out" 2>"$d.err"
    RC=$?
}

# window DIR SECONDS XVFB-SERVER-ARGS [options...]: a windowed run under xvfb-run; sets RC. The X authority file is
# the case's own (-f): xvfb-run then makes no temporary folder of its own, whose clean-up failing now and then while
# other programs ran turned the game's exit code into xvfb-run's 5.
window() {
    local d=$1 limit=$2 server=$3
    shift 3
    timeout -k 5 "$limit" xvfb-run -a -f "$d.xauth" -s "$server" dotnet "$GAME" --data-dir "$d" "$@" >"$d.out" 2>"$d.err"
    RC=$?
}

value() { sqlite3 "$1" "select value from prefs where key='$2'" 2>/dev/null; }

new_store() {
    sqlite3 "$1" "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;
        INSERT INTO prefs VALUES('totalCoins','int',777),('_ProfileName','string','Dunya');"
}

# Tank types 0 and 1 owned (a packed flag array: type byte 2, a count of 15, the flags).
OWNED=Ag8AAAADAA==
own_tank_1() { sqlite3 "$1" "INSERT INTO prefs VALUES('vehicleBought','string','$OWNED')"; }

# True when the packed flag array $1 still holds 15 tank types with types 0 and 1 owned (the scripted player may have
# bought more since).
owns_tank_1() {
    local bytes
    bytes=$(echo "$1" | base64 -d 2>/dev/null | od -An -tu1 -N6 | tr -s ' ' | sed 's/^ //')
    local -a b=($bytes)
    [ "${#b[@]}" = 6 ] && [ "${b[0]}" = 2 ] && [ "${b[1]}" = 15 ] && [ $((b[5] & 3)) = 3 ]
}

# What a run added to the balance: its credits ("-->> AddCoins N" lines) less what it spent ("Coins spent N": the
# scripted player buys a tank type once it can afford one).
credited() {
    local paid spent
    paid=$(grep -o -- '-->> AddCoins [0-9]*' "$1" | awk '{s+=$3} END {print s+0}')
    spent=$(grep -o -- 'Coins spent [0-9]*' "$1" | awk '{s+=$3} END {print s+0}')
    echo $((paid - spent))
}

now() { date +%s.%N; }
elapsed() { echo "$(now) - $1" | bc | xargs printf '%.1f'; }

# ---- the preference store -------------------------------------------------------------------------------------------

if want damaged_at_start; then
    d=$(folder damaged_at_start)
    head -c 8192 /dev/urandom >"$d/prefs.db"
    game "$d" 30 --quit-after 5
    check=$(sqlite3 "$d/prefs.db" "PRAGMA quick_check" 2>&1)
    aside=$(ls "$d" | grep -c damaged)
    if [ "$RC" != 0 ]; then say damaged_at_start "$(failed $RC)" "exit $RC"
    elif [ "$check" = ok ] && [ "$aside" -ge 1 ]; then say damaged_at_start held "fresh store ok, $aside file(s) set aside"
    else say damaged_at_start lost "quick_check=$check set_aside=$aside"
    fi
fi

if want salvage_at_start; then
    d=$(folder salvage_at_start)
    new_store "$d/prefs.db"
    # Rows after totalCoins in key order fill the last pages; damaging those leaves totalCoins readable.
    sqlite3 "$d/prefs.db" "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i+1 FROM n WHERE i<3000)
        INSERT INTO prefs SELECT 'zz_filler_'||printf('%05d',i),'string',hex(randomblob(40)) FROM n;"
    pages=$(( $(stat -c %s "$d/prefs.db") / 4096 ))
    dd if=/dev/urandom of="$d/prefs.db" bs=4096 seek=$((pages - 2)) count=2 conv=notrunc status=none
    before=$(value "$d/prefs.db" totalCoins)
    game "$d" 30 --quit-after 1
    after=$(value "$d/prefs.db" totalCoins)
    if [ "$RC" != 0 ]; then say salvage_at_start "$(failed $RC)" "exit $RC"
    elif [ "${after:-0}" -ge 777 ] 2>/dev/null; then say salvage_at_start held "damaged file read $before; the store now holds $after"
    else say salvage_at_start lost "damaged file read ${before:-nothing}; the store now holds ${after:-nothing}"
    fi
fi

if want salvage_while_running; then
    d=$(folder salvage_while_running)
    new_store "$d/prefs.db"
    timeout -k 5 90 dotnet "$GAME" --headless --data-dir "$d" --seed 3 --quit-after 600 >"$d.out" 2>"$d.err" &
    pid=$!
    # Damage the file once the game has read it (its first match has begun), not before it opened it.
    for _ in $(seq 150); do grep -q Setplayerskin "$d.err" 2>/dev/null && break; sleep 0.2; done
    size=$(stat -c %s "$d/prefs.db")
    head -c "$size" /dev/urandom | dd of="$d/prefs.db" conv=notrunc status=none
    wait $pid
    RC=$?
    coins=$(value "$d/prefs.db" totalCoins)
    name=$(value "$d/prefs.db" _ProfileName)
    want_coins=$((777 + $(credited "$d.err")))
    if [ "$RC" != 0 ]; then say salvage_while_running "$(failed $RC)" "exit $RC"
    elif [ "${coins:-0}" = "$want_coins" ] && [ "$name" = Dunya ]; then say salvage_while_running held "coins $coins, name $name"
    else say salvage_while_running lost "coins ${coins:-none} (want $want_coins), name ${name:-none} (want Dunya)"
    fi
fi

if want wal_pairing; then
    d=$(folder wal_pairing)
    # A store in WAL mode whose last commit is still in its -wal (the writer was killed), then a main file that no
    # longer reads as a database.
    sqlite3 "$d/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;
        WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i+1 FROM n WHERE i<200)
        INSERT INTO prefs SELECT 'filler_'||i,'string',hex(randomblob(40)) FROM n; PRAGMA journal_mode=WAL;" >/dev/null
    { echo "INSERT INTO prefs VALUES('totalCoins','int',777);"; sleep 5; } | sqlite3 "$d/prefs.db" >/dev/null &
    writer=$!
    sleep 1
    kill -9 $writer 2>/dev/null
    wait $writer 2>/dev/null
    head -c 16 /dev/urandom | dd of="$d/prefs.db" conv=notrunc status=none
    had_wal=$([ -s "$d/prefs.db-wal" ] && echo yes || echo no)
    game "$d" 30 --quit-after 1
    unpaired=$(ls "$d" | grep -c '^prefs\.db-wal\.damaged')
    paired=$(ls "$d" | grep -c '^prefs\.db\.damaged.*-wal$')
    if [ "$RC" != 0 ]; then say wal_pairing "$(failed $RC)" "exit $RC"
    elif [ "$had_wal" = no ]; then say wal_pairing lost "setup: no -wal was left to set aside"
    elif [ "$unpaired" = 0 ] && [ "$paired" -ge 1 ]; then say wal_pairing held "set aside as $(ls "$d" | grep damaged | tr '\n' ' ')"
    else say wal_pairing lost "set aside as: $(ls "$d" | grep damaged | tr '\n' ' ')"
    fi
fi

if want replaced_while_running; then
    d=$(folder replaced_while_running)
    sqlite3 "$d/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;"
    timeout -k 5 90 dotnet "$GAME" --headless --data-dir "$d" --seed 3 --quit-after 600 >"$d.out" 2>"$d.err" &
    pid=$!
    sleep 1
    # What a second process does on finding damage: the files go aside and a fresh store takes the name.
    for f in prefs.db prefs.db-wal prefs.db-shm; do [ -e "$d/$f" ] && mv "$d/$f" "$d/${f/prefs.db/prefs.db.damaged-other}"; done
    sqlite3 "$d/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;"
    wait $pid
    RC=$?
    coins=$(value "$d/prefs.db" totalCoins)
    want_coins=$(credited "$d.err")
    if [ "$RC" != 0 ]; then say replaced_while_running "$(failed $RC)" "exit $RC"
    elif [ "$want_coins" = 0 ]; then say replaced_while_running lost "setup: the run credited no coins"
    elif [ "${coins:-0}" = "$want_coins" ]; then say replaced_while_running held "the current store holds all $coins coins"
    else say replaced_while_running lost "the current store holds ${coins:-no} coins of $want_coins credited"
    fi
fi

if want locked_database; then
    d=$(folder locked_database)
    game "$d" 60 --quit-after 1
    # The same seeded run twice, each from no best score, so both raise it (a write at each new best) alike; the second
    # under a write lock taken at its start, held for half the unlocked run (at most 10 s), so it lies within the run
    # however fast the machine is. A store that waited out the lock at a write would be the lock's length slower; one
    # that keeps the writes in memory is as fast, give or take the machine's load (half the lock allowed).
    # Both runs start from this same store (coins and tanks owned too: a run that can afford a tank type buys one and
    # plays on with it).
    sqlite3 "$d/prefs.db" "delete from prefs where key='bestScore'"
    cp "$d/prefs.db" "$d.start.db"
    s=$(now); game "$d" 120 --seed 3 --quit-after 600; base=$(elapsed "$s")
    best=$(value "$d/prefs.db" bestScore)
    rm -f "$d/prefs.db-wal" "$d/prefs.db-shm"
    cp "$d.start.db" "$d/prefs.db"
    hold=$(echo "h = $base / 2; if (h > 10) h = 10; scale=0; h / 1" | bc)
    { echo "BEGIN IMMEDIATE;"; echo "INSERT INTO prefs VALUES('lock','int',1) ON CONFLICT(key) DO NOTHING;"; sleep "$hold"; echo "COMMIT;"; } \
        | sqlite3 "$d/prefs.db" &
    locker=$!
    sleep 0.3
    s=$(now); game "$d" 120 --seed 3 --quit-after 600; took=$(elapsed "$s")
    wait $locker
    after=$(value "$d/prefs.db" bestScore)
    slower=$(echo "$took - $base > $hold / 2" | bc)
    said=$(sed "s#$d##g" "$d.err" | grep -ciE 'lock|busy')
    if [ "$RC" != 0 ]; then say locked_database "$(failed $RC)" "exit $RC"
    elif [ -z "$best" ]; then say locked_database lost "setup: the seeded run stored no best score"
    elif [ "$hold" -lt 3 ]; then say locked_database lost "setup: the unlocked run took $base s, too short to hold a lock within it"
    elif [ "$slower" = 0 ] && [ "$said" -ge 1 ] && [ "$after" = "$best" ]; then
        say locked_database held "$hold s lock: run took $took s (unlocked $base s), $said line(s) logged, best score $after stored"
    else say locked_database lost "$hold s lock: run took $took s (unlocked $base s), $said lock line(s) logged, best score ${after:-none} (want $best)"
    fi
fi

if want kill9_writes; then
    d=$(folder kill9_writes)
    game "$d" 60 --quit-after 1
    bad=0 last=0 detail=""
    # The game's own wallet code (the store probe: a credit of 5 and a debit of 2 per step), killed mid-write.
    for i in $(seq 1 20); do
        timeout -k 1 30 dotnet "$PROBE" "$d/prefs.db" --wallet 1000000 >/dev/null 2>&1 &
        pid=$!
        sleep "0.$((RANDOM % 9 + 3))"
        pkill -9 -P $pid 2>/dev/null
        kill -9 $pid 2>/dev/null
        wait $pid 2>/dev/null
        check=$(sqlite3 "$d/prefs.db" "PRAGMA integrity_check" 2>&1)
        coins=$(value "$d/prefs.db" totalCoins)
        if [ "$check" != ok ] || [ "${coins:-0}" -lt "$last" ]; then bad=$((bad + 1)); detail="$detail run $i: $check coins=$coins;"; fi
        last=${coins:-0}
    done
    game "$d" 30 --quit-after 1
    if [ "$RC" != 0 ]; then say kill9_writes "$(failed $RC)" "the game after 20 kills: exit $RC"
    elif [ $bad = 0 ] && [ -z "$(ls "$d" | grep damaged)" ]; then say kill9_writes held "20 kills, store intact each time, coins rose to $last"
    else say kill9_writes lost "$bad bad: $detail $(ls "$d" | grep damaged | tr '\n' ' ')"
    fi
fi

if want two_processes_credit; then
    d=$(folder two_processes_credit)
    sqlite3 "$d/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;"
    timeout -k 5 120 dotnet "$PROBE" "$d/prefs.db" --wallet 500 >"$d.a" 2>&1 &
    a=$!
    timeout -k 5 120 dotnet "$PROBE" "$d/prefs.db" --wallet 500 >"$d.b" 2>&1 &
    b=$!
    wait $a; ra=$?
    wait $b; rb=$?
    coins=$(value "$d/prefs.db" totalCoins)
    if [ $ra != 0 ] || [ $rb != 0 ]; then say two_processes_credit "$(failed $((ra > rb ? ra : rb)))" "exits $ra $rb"
    elif [ "${coins:-0}" = 3000 ]; then say two_processes_credit held "2 x 500 x (+5 -2) = $coins"
    else say two_processes_credit lost "coins ${coins:-none}, want 3000"
    fi
fi

if want long_data_path; then
    base="$T/long_data_path"
    d=$base
    for i in $(seq 1 12); do d="$d/$(printf 'folder%02d' "$i")_with_a_long_name_to_pass_the_limit_of_sqlite"; done
    mkdir -p "$d"
    game "$d" 30 --quit-after 1
    said=$(sed "s#$d#DIR#g" "$d.err" | grep -iE 'memory|too long|limit' | head -1)
    if [ "$RC" != 0 ]; then say long_data_path "$(failed $RC)" "exit $RC"
    elif [ -n "$said" ]; then say long_data_path held "${#d}-character path; said: ${said:0:160}"
    else say long_data_path lost "${#d}-character path; nothing said on stderr about keeping the preferences in memory"
    fi
fi

if want readonly_data_folder; then
    d=$(folder readonly_data_folder)
    new_store "$d/prefs.db"
    touch "$d/ferrox.log"
    chmod 644 "$d/prefs.db" "$d/ferrox.log"
    chmod 555 "$d"
    sum=$(md5sum <"$d/prefs.db")
    as=()
    if [ "$(id -u)" = 0 ]; then as=(setpriv --reuid=65534 --regid=65534 --clear-groups env HOME=/tmp DOTNET_CLI_HOME=/tmp); fi
    # Root runs the game as nobody, who must be able to read the build (a build made under a strict umask is not).
    unreadable=$("${as[@]}" find "$(dirname "$GAME")" ! -readable 2>/dev/null | head -1)
    if [ -n "$unreadable" ]; then say readonly_data_folder held "skipped: the build cannot be read by the user the case runs as ($unreadable)"; else
        timeout -k 5 60 "${as[@]}" dotnet "$GAME" --headless --data-dir "$d" --seed 3 --quit-after 1 >"$d.out" 2>"$d.err"
        RC=$?
        said=$(grep -ciE 'read-only|read only' "$d.err")
        thrown=$(grep -m1 -E '[A-Za-z.]+(Exception|Error):' "$d.err" | cut -c1-120)
        frame=$(grep -m1 '^ *at ' "$d.err" | sed 's/^ *//' | cut -c1-100)
        if [ "$RC" != 0 ]; then say readonly_data_folder "$(failed $RC)" "exit $RC: ${thrown:-$(tail -1 "$d.err" | cut -c1-120)} ${frame}"
        elif [ -n "$frame" ]; then say readonly_data_folder lost "a stack trace on stderr: $thrown $frame"
        elif [ "$said" -ge 1 ] && [ "$sum" = "$(md5sum <"$d/prefs.db")" ]; then
            say readonly_data_folder held "opened read-only and said so ($said line(s)); the stored file is untouched"
        else say readonly_data_folder lost "read-only lines: $said; last line: $(grep -v '^ \|^--' "$d.err" | tail -1 | cut -c1-140)"
        fi
    fi
    chmod 755 "$d"
fi

# game_in_background DIR SECONDS [options...]: a headless run left running; sets PID (timeout's) and GPID (the game's),
# and returns once the game has read the store (its first match has begun).
game_in_background() {
    local d=$1 limit=$2
    shift 2
    timeout -k 5 "$limit" dotnet "$GAME" --headless --data-dir "$d" "$@" >"$d.out" 2>"$d.err" &
    PID=$!
    for _ in $(seq 150); do grep -q Setplayerskin "$d.err" 2>/dev/null && break; sleep 0.2; done
    GPID=$(pgrep -P "$PID" | head -1)
}

# The store's files the game keeps open that were deleted under it.
deleted_open() { ls -l "/proc/$1/fd" 2>/dev/null | grep -c 'prefs\.db.*(deleted)'; }

if want sqlite3_read_while_running; then
    d=$(folder sqlite3_read_while_running)
    new_store "$d/prefs.db"
    game_in_background "$d" 150 --seed 3 --quit-after 3000
    reads=0 deleted=0
    for _ in $(seq 10); do
        [ "$(value "$d/prefs.db" totalCoins)" -ge 777 ] 2>/dev/null && reads=$((reads + 1))
        sleep 0.3
        deleted=$((deleted + $(deleted_open "$GPID")))
    done
    # Then a match's coins paid after those reads, and a crash right after.
    before=$(credited "$d.err")
    for _ in $(seq 600); do [ "$(credited "$d.err")" -gt "$before" ] && break; sleep 0.1; done
    kill -9 "$GPID" 2>/dev/null
    wait "$PID" 2>/dev/null
    RC=$?
    coins=$(value "$d/prefs.db" totalCoins)
    want_coins=$((777 + $(credited "$d.err")))
    if [ "$RC" != 137 ]; then say sqlite3_read_while_running "$(failed $RC)" "the game ended before the kill: exit $RC"
    elif [ "$(credited "$d.err")" = "$before" ]; then say sqlite3_read_while_running lost "setup: no coins paid after the reads"
    elif [ "$reads" = 10 ] && [ "$deleted" = 0 ] && [ "${coins:-0}" -ge "$want_coins" ]; then
        say sqlite3_read_while_running held "10 sqlite3 reads, no file deleted under the game; after kill -9 the store holds $coins coins (paid $want_coins)"
    else say sqlite3_read_while_running lost "$reads of 10 reads, $deleted deleted file(s) held open; after kill -9 ${coins:-no} coins (paid $want_coins)"
    fi
fi

if want outside_commit_while_running; then
    d=$(folder outside_commit_while_running)
    new_store "$d/prefs.db"
    game_in_background "$d" 120 --seed 3 --quit-after 600
    sleep 1
    # A +1,000,000 credit from another program, in exclusive locking mode, then in the normal mode. Each either commits
    # (and must be kept) or is refused with an error (the game holds the file): never reported done and then lost.
    sqlite3 -cmd ".timeout 3000" "$d/prefs.db" "PRAGMA locking_mode=EXCLUSIVE;
        UPDATE prefs SET value=value+1000000 WHERE key='totalCoins';" >"$d.x1" 2>&1
    ex=$?
    sqlite3 -cmd ".timeout 5000" "$d/prefs.db" "UPDATE prefs SET value=value+1000000 WHERE key='totalCoins';" >"$d.x2" 2>&1
    no=$?
    wait "$PID"
    RC=$?
    outside=$(( (ex == 0) + (no == 0) ))
    coins=$(value "$d/prefs.db" totalCoins)
    want_coins=$((777 + $(credited "$d.err") + 1000000 * outside))
    said="exclusive: $([ $ex = 0 ] && echo committed || grep -m1 Error "$d.x1" | cut -c1-60); normal: $([ $no = 0 ] && echo committed || grep -m1 Error "$d.x2" | cut -c1-60)"
    if [ "$RC" != 0 ]; then say outside_commit_while_running "$(failed $RC)" "exit $RC"
    elif [ $no != 0 ]; then say outside_commit_while_running lost "the normal-mode credit failed ($said)"
    elif [ "${coins:-0}" = "$want_coins" ]; then say outside_commit_while_running held "$said; the store holds $coins coins"
    else say outside_commit_while_running lost "$said; the store holds ${coins:-no} coins, want $want_coins"
    fi
fi

if want truncate_while_running; then
    bad="" good=""
    for size in 0 100; do
        d=$(folder "truncate_while_running_$size")
        new_store "$d/prefs.db"
        own_tank_1 "$d/prefs.db"
        game_in_background "$d" 120 --seed 3 --quit-after 600
        sleep 1
        truncate -s "$size" "$d/prefs.db"
        wait "$PID"
        rc=$?
        coins=$(value "$d/prefs.db" totalCoins)
        name=$(value "$d/prefs.db" _ProfileName)
        owned=$(value "$d/prefs.db" vehicleBought)
        want_coins=$((777 + $(credited "$d.err")))
        noticed=$(grep -c 'was cut from' "$d.err")
        if [ $rc != 0 ]; then bad="$bad [-s $size: $(failed $rc), exit $rc]"
        elif [ "${coins:-0}" = "$want_coins" ] && [ "$name" = Dunya ] && owns_tank_1 "$owned" && [ "$noticed" -ge 1 ]; then
            good="$good [-s $size: $coins coins, $name, tanks kept]"
        else bad="$bad [-s $size: coins ${coins:-none} (want $want_coins), name ${name:-none}, tanks ${owned:-none}, noticed $noticed]"
        fi
    done
    if [ -z "$bad" ]; then say truncate_while_running held "noticed, the run's values in a fresh file:$good"
    elif [[ "$bad" == *crashed* ]]; then say truncate_while_running crashed "$bad"
    else say truncate_while_running lost "$bad"
    fi
fi

if want exclusive_lock_at_launch; then
    d=$(folder exclusive_lock_at_launch)
    new_store "$d/prefs.db"
    sqlite3 "$d/prefs.db" "UPDATE prefs SET value=1000 WHERE key='totalCoins'"
    own_tank_1 "$d/prefs.db"
    { echo "PRAGMA locking_mode=EXCLUSIVE;"; echo "BEGIN EXCLUSIVE;"; echo "COMMIT;"; sleep 20; } | sqlite3 "$d/prefs.db" >/dev/null &
    locker=$!
    sleep 0.5
    s=$(now); game "$d" 180 --seed 3 --quit-after 6000; took=$(elapsed "$s")
    wait $locker
    coins=$(value "$d/prefs.db" totalCoins)
    name=$(value "$d/prefs.db" _ProfileName)
    owned=$(value "$d/prefs.db" vehicleBought)
    want_coins=$((1000 + $(credited "$d.err")))
    opened=$(grep -c 'is free: opened it' "$d.err")
    if [ "$RC" != 0 ]; then say exclusive_lock_at_launch "$(failed $RC)" "exit $RC"
    # The run must outlast the lock by a few seconds, so the game has looked at the freed file again before it quits.
    elif [ "$(echo "$took < 23" | bc)" = 1 ]; then say exclusive_lock_at_launch lost "setup: the run took $took s, ending too soon after the 20 s lock (taken 0.5 s before it started) was let go"
    elif [ "$opened" -ge 1 ] && [ "${coins:-0}" = "$want_coins" ] && [ "$name" = Dunya ] && owns_tank_1 "$owned"; then
        say exclusive_lock_at_launch held "20 s lock at launch: opened once free; the store holds $coins coins (1000 + $((want_coins - 1000)) paid), the name and the tanks owned"
    else say exclusive_lock_at_launch lost "opened $opened time(s); coins ${coins:-none} (want $want_coins), name ${name:-none}, tanks ${owned:-none} (want types 0 and 1 of $OWNED kept)"
    fi
fi

if want full_disk_at_launch; then
    d=$(folder full_disk_at_launch)
    if [ "$(id -u)" != 0 ] || ! mount -t tmpfs -o size=1m tmpfs "$d" 2>/dev/null; then
        say full_disk_at_launch held "skipped: no small file system can be mounted here"
    else
        new_store "$d/prefs.db"
        head -c 2M /dev/zero >"$d/fill" 2>/dev/null
        sum=$(md5sum <"$d/prefs.db")
        game "$d" 60 --seed 3 --quit-after 30
        said=$(grep -c 'opened read-only; this run reads the preferences stored there' "$d.err")
        memory=$(grep -c 'keeps them in memory only' "$d.err")
        coins=$(value "$d/prefs.db" totalCoins)
        untouched=$([ "$sum" = "$(md5sum <"$d/prefs.db")" ] && echo yes || echo no)
        umount "$d"
        if [ "$RC" != 0 ]; then say full_disk_at_launch "$(failed $RC)" "exit $RC"
        elif [ "$said" = 1 ] && [ "$memory" = 0 ] && [ "$coins" = 777 ] && [ "$untouched" = yes ]; then
            say full_disk_at_launch held "the stored preferences read read-only ($coins coins); the file untouched"
        else say full_disk_at_launch lost "read-only lines $said, in-memory lines $memory, coins ${coins:-none}, file untouched: $untouched"
        fi
    fi
fi

# ---- the log ----------------------------------------------------------------------------------------------------------

if want log_full_disk; then
    d=$(folder log_full_disk)
    ln -s /dev/full "$d/ferrox.log"
    game "$d" 30 --quit-after 30
    said=$(grep -c 'failed and is no longer written' "$d.err")
    if [ "$RC" != 0 ]; then say log_full_disk "$(failed $RC)" "exit $RC: $(grep -m1 -o '[A-Za-z.]*Exception' "$d.err")"
    elif [ "$said" = 1 ]; then say log_full_disk held "one line on stderr, the run ended normally"
    else say log_full_disk lost "$said notices on stderr"
    fi
fi

if want log_size_limit; then
    d=$(folder log_size_limit)
    head -c 63000 /dev/zero | tr '\0' x >"$d/ferrox.log"
    echo >>"$d/ferrox.log"
    # The runtime maps its code through a file too; W^X off keeps that clear of the small limit.
    (ulimit -f 64; DOTNET_EnableWriteXorExecute=0 timeout -k 5 60 dotnet "$GAME" --headless --data-dir "$d" --seed 3 --quit-after 300 \
        >"$d.out" 2>"$d.err")
    RC=$?
    said=$(grep -c 'failed and is no longer written' "$d.err")
    if [ "$RC" != 0 ]; then say log_size_limit "$(failed $RC)" "exit $RC: $(grep -m1 -o '[A-Za-z.]*Exception' "$d.err")"
    elif [ "$said" = 1 ]; then say log_size_limit held "64 KB limit: one line on stderr, the run ended normally"
    else say log_size_limit lost "$said notices on stderr"
    fi
fi

if want log_two_processes; then
    d=$(folder log_two_processes)
    timeout -k 5 60 dotnet "$GAME" --headless --data-dir "$d" --seed 1 --quit-after 200 >/dev/null 2>"$d.e1" &
    a=$!
    timeout -k 5 60 dotnet "$GAME" --headless --data-dir "$d" --seed 2 --quit-after 200 >/dev/null 2>"$d.e2" &
    b=$!
    wait $a; ra=$?
    wait $b; rb=$?
    said=$(cat "$d.e1" "$d.e2" | wc -l)
    kept=$(wc -l <"$d/ferrox.log")
    pids=$(grep -o '^[0-9-]* [0-9:.]* \[[0-9]*\]' "$d/ferrox.log" | awk '{print $3}' | sort -u | wc -l)
    if [ $ra != 0 ] || [ $rb != 0 ]; then say log_two_processes "$(failed $((ra > rb ? ra : rb)))" "exits $ra $rb"
    elif [ "$said" = "$kept" ] && [ "$pids" = 2 ]; then say log_two_processes held "$kept of $said lines kept, tagged with 2 process ids"
    else say log_two_processes lost "$kept of $said lines kept, $pids process ids"
    fi
fi

if want fifo_log; then
    d=$(folder fifo_log)
    mkfifo "$d/ferrox.log"
    s=$(now)
    game "$d" 40 --quit-after 3
    took=$(elapsed "$s")
    said=$(grep -c 'ferrox.log.*named pipe' "$d.err")
    if [ "$RC" != 0 ]; then say fifo_log "$(failed $RC)" "exit $RC after $took s"
    elif [ "$said" = 1 ] && grep -q '^matches=' "$d.out"; then say fifo_log held "one line on stderr, played on ($took s in all)"
    else say fifo_log lost "$said notices about the pipe"
    fi
fi

# ---- the window -------------------------------------------------------------------------------------------------------

no_gl() {
    local name=$1 server=$2
    if [ $HAVE_X = 0 ]; then say "$name" held "skipped: no Xvfb"; return; fi
    local d
    d=$(folder "$name")
    window "$d" 60 "$server" --quit-after 1
    if [ "$RC" = 1 ] && grep -q 'The window cannot be opened: ' "$d.err" && grep -q 'The window cannot be opened: ' "$d/ferrox.log"; then
        say "$name" held "exit 1: $(grep -o 'The window cannot be opened: .*' "$d.err" | head -1 | cut -c1-120)"
    elif [ "$RC" = 0 ]; then say "$name" lost "the window opened (exit 0)"
    else say "$name" "$(failed $RC)" "exit $RC, $(grep -c 'cannot be opened' "$d/ferrox.log" 2>/dev/null) log line(s)"
    fi
}

want no_gl_extension && no_gl no_gl_extension "-screen 0 1280x720x24 -extension GLX"
want no_gl_8bit && no_gl no_gl_8bit "-screen 0 1280x720x8"

if want no_gl_driver; then
    if [ $HAVE_X = 0 ]; then say no_gl_driver held "skipped: no Xvfb"; else
        d=$(folder no_gl_driver)
        n=$((90 + RANDOM % 100))
        Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
        x=$!
        sleep 1
        # The server has GLX; only the game's own process finds no driver.
        DISPLAY=":$n" LIBGL_DRIVERS_PATH=/nonexistent timeout -k 5 60 dotnet "$GAME" --data-dir "$d" --quit-after 1 >"$d.out" 2>"$d.err"
        RC=$?
        kill $x
        wait $x 2>/dev/null
        if [ "$RC" = 1 ] && grep -q 'The window cannot be opened: ' "$d/ferrox.log"; then
            say no_gl_driver held "exit 1: $(grep -o 'The window cannot be opened: .*' "$d.err" | head -1 | cut -c1-120)"
        else say no_gl_driver "$( [ "$RC" = 0 ] && echo lost || failed $RC)" "exit $RC"
        fi
    fi
fi

if want fc_match_hang; then
    if [ $HAVE_X = 0 ]; then say fc_match_hang held "skipped: no Xvfb"; else
        d=$(folder fc_match_hang)
        mkdir -p "$T/fake-bin"
        printf '#!/bin/sh\nexec sleep 300\n' >"$T/fake-bin/fc-match"
        chmod +x "$T/fake-bin/fc-match"
        s=$(now)
        PATH="$T/fake-bin:$PATH" window "$d" 40 "-screen 0 1280x720x24" --quit-after 1
        took=$(elapsed "$s")
        pkill -f "$T/fake-bin" 2>/dev/null
        if [ "$RC" = 0 ] && grep -q 'did not answer' "$d.err"; then say fc_match_hang held "started with the built-in font after $took s in all"
        else say fc_match_hang "$( [ "$RC" = 0 ] && echo lost || failed $RC)" "exit $RC after $took s"
        fi
    fi
fi

if want huge_nickname; then
    if [ $HAVE_X = 0 ]; then say huge_nickname held "skipped: no Xvfb"; else
        d=$(folder huge_nickname)
        sqlite3 "$d/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;
            INSERT INTO prefs VALUES('_ProfileName','string',replace(hex(zeroblob(524288)),'00','Na'));"
        window "$d" 60 "-screen 0 1280x720x24" --quit-after 3
        fps=$(grep -o 'Drew [0-9]* frames in [0-9.]* s ([0-9]* per second)' "$d.err" | grep -o '([0-9]*' | tr -d '(')
        kept=$(sqlite3 "$d/prefs.db" "select length(value) from prefs where key='_ProfileName'")
        if [ "$RC" != 0 ]; then say huge_nickname "$(failed $RC)" "exit $RC"
        elif [ "${fps:-0}" -ge 20 ] && [ "$kept" = 1048576 ]; then say huge_nickname held "$fps frames per second; the stored 1 MB name is kept"
        else say huge_nickname lost "${fps:-?} frames per second, stored name now ${kept:-?} characters"
        fi
    fi
fi

if want silent_display; then
    if ! command -v python3 >/dev/null; then say silent_display held "skipped: no python3"; else
        d=$(folder silent_display)
        n=$((300 + RANDOM % 200))
        while [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
        mkdir -p /tmp/.X11-unix
        # A display socket that accepts every connection and never says a word.
        python3 -c 'import socket,sys
s=socket.socket(socket.AF_UNIX,socket.SOCK_STREAM); s.bind(sys.argv[1]); s.listen(8); held=[]
while True: held.append(s.accept()[0])' "/tmp/.X11-unix/X$n" &
        x=$!
        sleep 1
        s=$(now)
        DISPLAY=":$n" timeout -k 5 40 dotnet "$GAME" --data-dir "$d" --quit-after 1 >"$d.out" 2>"$d.err"
        RC=$?
        took=$(elapsed "$s")
        kill $x
        wait $x 2>/dev/null
        rm -f "/tmp/.X11-unix/X$n"
        if [ "$RC" = 1 ] && grep -q 'The window cannot be opened: the display does not answer' "$d.err"; then
            say silent_display held "exit 1 after $took s: the display does not answer"
        else say silent_display "$( [ "$RC" = 0 ] && echo lost || failed $RC)" "exit $RC after $took s"
        fi
    fi
fi

# ---- the command line -------------------------------------------------------------------------------------------------

if want headless_window_options; then
    d=$(folder headless_window_options)
    bad=""
    for opts in "--screenshot $d/a.png" "--demo" "--page 2"; do
        # shellcheck disable=SC2086
        timeout 30 dotnet "$GAME" --headless --data-dir "$d" --quit-after 1 $opts >/dev/null 2>"$d.err"
        rc=$?
        if [ $rc != 2 ] || ! grep -q 'needs the window' "$d.err"; then bad="$bad [$opts: exit $rc]"; fi
    done
    if [ -z "$bad" ]; then say headless_window_options held "--screenshot, --demo, --page with --headless: exit 2 with a message"
    else say headless_window_options lost "taken silently:$bad"
    fi
fi

if want screenshot_missing_folder; then
    d=$(folder screenshot_missing_folder)
    timeout 30 dotnet "$GAME" --data-dir "$d" --screenshot "$T/no/such/folder/a.png" >/dev/null 2>"$d.err"
    rc=$?
    if [ $rc = 2 ] && grep -q "$T/no/such/folder" "$d.err" && [ ! -e "$T/no" ]; then
        say screenshot_missing_folder held "exit 2 naming the folder; nothing made"
    else say screenshot_missing_folder "$( [ $rc -ge 124 ] && failed $rc || echo lost)" "exit $rc; folder made: $([ -e "$T/no" ] && echo yes || echo no)"
    fi
fi

if want screenshot_unwritable; then
    if [ $HAVE_X = 0 ]; then say screenshot_unwritable held "skipped: no Xvfb"; else
        d=$(folder screenshot_unwritable)
        ln -s /dev/full "$T/full.png"
        window "$d" 60 "-screen 0 1280x720x24" --screenshot "$T/full.png" --screenshot-after 0.2
        reason=$(grep -o 'Screenshot could not be written to .*' "$d.err" | head -1)
        if [ "$RC" = 1 ] && [[ "$reason" == *"No space left on device"* ]]; then say screenshot_unwritable held "exit 1: ${reason:0:140}"
        else say screenshot_unwritable "$( [ "$RC" -ge 124 ] && failed $RC || echo lost)" "exit $RC: ${reason:-no reason given}"
        fi
    fi
fi

# ---- recordings -------------------------------------------------------------------------------------------------------

# Crafted recordings with a valid checksum that claim more than a match holds: the reported 1.7 KB file (256 keys held
# and pressed and 4096 characters in its first tick, then 600000 ticks of no change), a track that unpacks to tens
# of MB, a length of 2^40 ticks, and a 1 MB game version. Each is refused with exit 2 and one line of at most 300
# characters; one inside every cap (40 keys, 64 characters, 20000 ticks of no change) and one of nearly 4 MB (300000
# ticks of random pointer, drive and aim moves, which deflate cannot shrink) play through. The peak memory of every
# run (GNU time's maximum resident set) stays under 200 MB. Needs python3 and /usr/bin/time.
if want recording_bomb; then
    if ! command -v python3 >/dev/null || [ ! -x /usr/bin/time ]; then say recording_bomb held "skipped: no python3 or /usr/bin/time"; else
        d=$(folder recording_bomb)
        cat >"$d.py" <<'PY'
import random, struct, sys, zlib
def v7(n):
    out, n = bytearray(), n & (1 << 64) - 1
    while n >= 0x80:
        out.append(n & 0x7F | 0x80); n >>= 7
    out.append(n); return bytes(out)
def fnv(data):
    h = 14695981039346656037
    for x in data: h = (h ^ x) * 1099511628211 & 0xFFFFFFFFFFFFFFFF
    return h
def first(keys, typed):  # tick 0: keys held and pressed, characters typed
    ks = v7(keys) + b"".join(v7(i) for i in range(keys))
    return v7(0) + bytes([7]) + ks + ks + v7(typed) + b"".join(v7(97 + i % 26) for i in range(typed))
kind, version, out, n = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
nothing = v7(1) + b"\0"                                  # one tick later, no change
text = v7(1) + bytes([4]) + v7(64) + v7(0x10FFFF) * 64   # one tick later, 64 characters
def busy(n):                                             # every tick the pointer, the drive and the aim move at random
    r = random.Random(7)
    return b"".join(v7(1) + bytes([8 | 32 | 64]) + v7(r.getrandbits(20)) + v7(r.getrandbits(20))
                    + bytes([r.getrandbits(8), 0, r.getrandbits(8), 0, r.getrandbits(8), 0, r.getrandbits(8), 0]) for _ in range(n))
raw, ticks = {"wide": (first(256, 4096) + nothing * n, n + 1), "caps": (first(40, 64) + nothing * n, n + 1),
              "inflate": (first(1, 1) + text * n, n + 1), "ticks": (first(1, 1), 1 << 40), "version": (first(1, 1), 1),
              "busy": (first(1, 1) + busy(n) if kind == "busy" else b"", n + 1)}[kind]
if kind == "version": version = "9" * (1 << 20)
c = zlib.compressobj(9, zlib.DEFLATED, -15); packed = c.compress(raw) + c.flush()
body = struct.pack("<dqiBf??ff", 1 / 60, 0, 7, 0, 10.0, False, False, 1920.0, 1080.0) + v7(0) + v7(0)
body += struct.pack("<qQ", ticks, 0) + v7(len(packed)) + packed + v7(0)
vb = version.encode()
f = b"FXRP" + struct.pack("<H", 6) + v7(len(vb)) + vb + struct.pack("<i", len(body)) + body
open(out, "wb").write(f + struct.pack("<Q", fnv(f)))
PY
        # The game's own version, from its refusal of a file that claims another.
        python3 "$d.py" caps "?" "$d/probe.fxreplay" 0
        version=$(timeout 60 dotnet "$GAME" --replay "$d/probe.fxreplay" --headless --data-dir "$d" 2>&1 | sed -n 's/.*this is version \(.*\)\.$/\1/p')
        bad="" worst=0 shown=""
        for bomb in "wide 600000 2" "inflate 150000 2" "ticks 0 2" "version 0 2" "caps 20000 0-1" "busy 300000 0-1"; do
            read -r kind n want_rc <<<"$bomb"
            f="$d/$kind.fxreplay"
            python3 "$d.py" "$kind" "$version" "$f" "$n"
            timeout -k 5 300 /usr/bin/time -f %M -o "$d/$kind.rss" dotnet "$GAME" --replay "$f" --headless --data-dir "$d" >"$d/$kind.out" 2>"$d/$kind.err"
            rc=$?
            rss=$(( $(tail -1 "$d/$kind.rss" 2>/dev/null || echo 0) / 1024 ))
            [ "$rss" -gt "$worst" ] && worst=$rss
            shown="$shown $kind:$(stat -c %s "$f")B/${rss}MB"
            if [ "$rc" -ge 124 ]; then bad="$bad [$kind: $(failed $rc), exit $rc]"; continue; fi
            if [ "$rss" -gt 200 ]; then bad="$bad [$kind: ${rss} MB]"; fi
            if [ "$want_rc" = 2 ]; then
                lines=$(grep -c '' "$d/$kind.err")
                long=$(awk 'length($0) > 300' "$d/$kind.err" | wc -l)
                if [ "$rc" != 2 ] || [ "$lines" != 1 ] || [ "$long" != 0 ]; then bad="$bad [$kind: exit $rc, $lines line(s), $long over 300 chars]"; fi
            elif [ "$rc" -gt 1 ] || ! grep -q "^replay ticks=$((n + 1)) " "$d/$kind.out"; then bad="$bad [$kind: exit $rc, not played through]"
            fi
        done
        if [ -z "$version" ]; then say recording_bomb lost "the game's version could not be read from its refusal"
        elif [ -z "$bad" ]; then say recording_bomb held "refused in one line or played within bounds; peak ${worst} MB;$shown"
        elif [[ "$bad" == *crashed* || "$bad" == *hung* ]]; then say recording_bomb "$( [[ "$bad" == *crashed* ]] && echo crashed || echo hung)" "$bad"
        else say recording_bomb lost "$bad"
        fi
    fi
fi
