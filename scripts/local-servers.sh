#!/usr/bin/env bash
# Throw-away PostgreSQL and a three-master Redis Cluster on 127.0.0.1, in one temporary folder,
# for the tests, the scale benchmark and scripts/run-cluster.sh; and where nginx is, for the tests
# that start one in front of the instances they start (each its own, on ports of its own). As root, PostgreSQL runs as the
# postgres user (it refuses to run as root). Ports are picked free at start.
#
#   local-servers.sh start DIR      start both, write DIR/env with the variables the tests read
#   local-servers.sh stop DIR       stop both and delete DIR
#   local-servers.sh stop-postgres DIR | start-postgres DIR | stop-redis DIR | start-redis DIR
#                                  for the fault tests: take one kind down and bring it back
#   local-servers.sh freeze-postgres DIR | thaw-postgres DIR | freeze-redis DIR | thaw-redis DIR
#                                  for the fault tests: SIGSTOP / SIGCONT one kind's processes, so
#                                  their sockets stay open and nothing answers, as a hung host does
set -euo pipefail

command_name=${1:?usage: local-servers.sh start|stop|stop-postgres|start-postgres|stop-redis|start-redis|freeze-postgres|thaw-postgres|freeze-redis|thaw-redis DIR}
dir=${2:?the servers folder}

pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)

as_postgres() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

port_in_use() { (echo >"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

# A free port whose neighbour 10000 up is free too (a Redis Cluster node listens on both). Both stay
# below the kernel's ephemeral range: a port that only looks free there may be taken by an outgoing
# connection's local end a moment later, and the server then fails to bind.
ephemeral_low=$(cut -f1 /proc/sys/net/ipv4/ip_local_port_range 2>/dev/null || echo 32768)
free_port() {
  local port span=$((ephemeral_low - 10000 - 11000))
  [ "$span" -gt 1000 ] || span=1000
  while :; do
    port=$((11000 + RANDOM % span))
    if ! port_in_use "$port" && ! port_in_use $((port + 10000)) && ! grep -qx "$port" "$dir/ports" 2>/dev/null; then
      echo "$port" >>"$dir/ports"
      echo "$port"
      return
    fi
  done
}

start_postgres() {
  local port
  port=$(cat "$dir/pg/port")
  as_postgres "$pg_bin/pg_ctl" -D "$dir/pg/data" -l "$dir/pg/log" -w -t 60 \
    -o "-p $port -k $dir/pg -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=500" \
    start >/dev/null
}

# A fast stop, not an immediate one: it still ends every connection at once, but it writes out
# what was committed first. The server runs with synchronous_commit off, so an immediate stop
# lost the last fraction of a second of commits, and a fault test lost the very players and
# scores it had just made.
stop_postgres() {
  as_postgres "$pg_bin/pg_ctl" -D "$dir/pg/data" -m fast -w stop >/dev/null 2>&1 || true
}

redis_ports() { cat "$dir/redis/ports"; }

start_redis_nodes() {
  local port
  for port in $(redis_ports); do
    (cd "$dir/redis/$port" && redis-server --port "$port" --bind 127.0.0.1 --cluster-enabled yes \
      --cluster-config-file nodes.conf --cluster-node-timeout 2000 --save "" --appendonly no \
      --daemonize yes --pidfile "$dir/redis/$port/pid" --logfile "$dir/redis/$port/log")
  done
  for port in $(redis_ports); do
    for _ in $(seq 100); do redis-cli -p "$port" ping >/dev/null 2>&1 && break; sleep 0.1; done
  done
}

wait_cluster_ok() {
  local port
  for port in $(redis_ports); do
    for _ in $(seq 200); do
      redis-cli -p "$port" cluster info 2>/dev/null | grep -q 'cluster_state:ok' && break
      sleep 0.1
    done
  done
}

stop_redis() {
  local port
  for port in $(redis_ports); do
    redis-cli -p "$port" shutdown nosave >/dev/null 2>&1 || true
  done
  for port in $(redis_ports); do
    for _ in $(seq 100); do port_in_use "$port" || break; sleep 0.1; done
  done
}

# The server's own process and every backend it forked, by their ids (the postmaster's pid file, then its children).
postgres_pids() {
  local main
  main=$(head -1 "$dir/pg/data/postmaster.pid")
  echo "$main"
  pgrep -P "$main" || true
}

redis_pids() {
  local port
  for port in $(redis_ports); do cat "$dir/redis/$port/pid"; done
}

case "$command_name" in
  start)
    mkdir -p "$dir/pg" "$dir/redis"
    chmod 755 "$dir"
    pg_port=$(free_port)
    echo "$pg_port" >"$dir/pg/port"
    [ "$(id -u)" -eq 0 ] && chown -R postgres "$dir/pg"
    as_postgres "$pg_bin/initdb" -D "$dir/pg/data" -A trust -U oskerfell --no-sync >"$dir/pg/initdb.log"
    start_postgres

    nodes=()
    for _ in 1 2 3; do
      port=$(free_port)
      mkdir -p "$dir/redis/$port"
      echo "$port" >>"$dir/redis/ports"
      nodes+=("127.0.0.1:$port")
    done
    start_redis_nodes
    redis-cli --cluster create "${nodes[@]}" --cluster-replicas 0 --cluster-yes >"$dir/redis/create.log"
    wait_cluster_ok

    cat >"$dir/env" <<ENV
export OSKERFELL_TEST_POSTGRES='Host=127.0.0.1;Port=$pg_port;Username=oskerfell;Database=postgres'
export OSKERFELL_TEST_REDIS='$(IFS=,; echo "${nodes[*]}")'
export OSKERFELL_TEST_SERVERS_SCRIPT='$(cd "$(dirname "$0")" && pwd)/local-servers.sh'
export OSKERFELL_TEST_SERVERS_DIR='$dir'
export OSKERFELL_TEST_REQUIRE_SERVERS=1
export OSKERFELL_TEST_NGINX='$(command -v nginx || echo /usr/sbin/nginx)'
ENV
    ;;
  stop)
    stop_postgres
    stop_redis
    rm -rf "$dir"
    ;;
  stop-postgres) stop_postgres ;;
  start-postgres) start_postgres ;;
  stop-redis) stop_redis ;;
  start-redis) start_redis_nodes; wait_cluster_ok ;;
  freeze-postgres) kill -STOP $(postgres_pids) ;;
  thaw-postgres) kill -CONT $(postgres_pids) ;;
  freeze-redis) kill -STOP $(redis_pids) ;;
  thaw-redis) kill -CONT $(redis_pids) ;;
  *) echo "unknown command: $command_name" >&2; exit 2 ;;
esac
