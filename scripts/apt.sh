#!/usr/bin/env bash
# The package steps of the set-up, sourced by setup.sh (and by a test that calls them under a held lock).
# Another apt (an unattended upgrade on a fresh machine) may hold the locks: installs wait for the dpkg locks
# (DPkg::Lock::Timeout); "update" is not covered by that option, so it is tried again while the lists are locked.

apt_sudo=""
[ "$(id -u)" -ne 0 ] && apt_sudo="sudo"
apt_lock_wait=(-o DPkg::Lock::Timeout=600)

apt_update_lists() {
  local attempt
  for attempt in $(seq 1 60); do
    $apt_sudo apt-get "${apt_lock_wait[@]}" update -qq && return 0
    [ "$attempt" -eq 60 ] && { echo "apt-get update kept failing; see above." >&2; return 1; }
    echo "apt-get update failed (package lists locked?); trying again in 10 s." >&2
    sleep 10
  done
}

# Installs the named packages; one already installed is left as it is (no upgrade as a side effect).
apt_install() {
  DEBIAN_FRONTEND=noninteractive $apt_sudo apt-get "${apt_lock_wait[@]}" install -y -qq --no-install-recommends --no-upgrade "$@"
}
