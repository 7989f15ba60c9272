# Sourced by the docs scripts: starts an Xvfb of our own in $work (which the caller made) and exports its
# DISPLAY. -displayfd has the server take a free display itself and write its number: a display number of our
# own choosing could belong to another server, which the game would then draw on. The caller's EXIT trap
# stops it with: kill "$xvfb_pid".
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] || ! kill -0 "$xvfb_pid" 2>/dev/null && break; sleep 0.1; done
export DISPLAY=":$(head -1 "$work/display" 2>/dev/null)"
if [ "$DISPLAY" = ":" ] || ! kill -0 "$xvfb_pid" 2>/dev/null || ! xdpyinfo >/dev/null 2>&1; then
    echo "our Xvfb did not start:" >&2; cat "$work/xvfb.log" >&2; exit 1
fi
