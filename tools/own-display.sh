# Sourced by the bench scripts. own_display NAME: with DISPLAY unset, starts Xvfb (1280x720) on the first free display
# from :90 and exports DISPLAY; its pid is left in xvfb_pid for the caller's cleanup to stop. NAME starts its messages.
own_display() {
    [ -n "${DISPLAY:-}" ] && return 0
    command -v Xvfb >/dev/null || { echo "$1: no DISPLAY and no Xvfb to start one" >&2; exit 1; }
    local n
    for n in $(seq 90 120); do
        [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
        Xvfb ":$n" -screen 0 1280x720x24 >/dev/null 2>&1 &
        xvfb_pid=$!
        export DISPLAY=":$n"
        sleep 1
        break
    done
    [ -n "$xvfb_pid" ] || { echo "$1: no free display for Xvfb" >&2; exit 1; }
}
