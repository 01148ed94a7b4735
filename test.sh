#!/usr/bin/env bash
# Runs every test. What the tests need beyond the .NET SDK (the peer programs they check against, an X server and the
# libraries the window loads) is installed first when it is missing. Arguments go to `dotnet test`: a project first
# tests only that project.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v unzip >/dev/null 2>&1 || need+=(unzip)
command -v jq >/dev/null 2>&1 || need+=(jq)
command -v xz >/dev/null 2>&1 || need+=(xz-utils)
command -v openssl >/dev/null 2>&1 || need+=(openssl)
command -v python3 >/dev/null 2>&1 || need+=(python3)
# Pillow for the independent crop that checks sprite rectangles; the test runs the system's own python3.
if [ -x /usr/bin/python3 ]; then
  /usr/bin/python3 -c 'import PIL' >/dev/null 2>&1 || need+=(python3-pil)
else
  need+=(python3 python3-pil)
fi
# The window test: an X server, xwd for its screen dump, and what the window library loads at run time (Mesa's GL
# with its software driver, and the X client libraries; the camera test sends its pointer through the X test
# extension's library). Each package is checked on its own: a machine can have libGL without the driver it needs, or
# libX11 without the extensions.
if command -v dpkg-query >/dev/null 2>&1; then
  for pkg in xvfb x11-apps libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxext6 libxrender1 \
             libxrandr2 libxinerama1 libxcursor1 libxi6 libxtst6; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || need+=("$pkg")
  done
else
  command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
  command -v xwd >/dev/null 2>&1 || need+=(x11-apps)
fi

if [ ${#need[@]} -gt 0 ]; then
  # The same name can be asked for twice (python3 by the program check and the Pillow check).
  mapfile -t need < <(printf '%s\n' "${need[@]}" | sort -u)
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: the tests need these Debian packages (or your system's equivalents): ${need[*]}" >&2
    exit 1
  fi
  as_root=()
  if [ "$(id -u)" -ne 0 ]; then
    if ! command -v sudo >/dev/null 2>&1; then
      echo "test.sh: installing ${need[*]} needs root; run: apt-get install ${need[*]}" >&2
      exit 1
    fi
    as_root=(sudo)
  fi
  echo "test.sh: installing ${need[*]}" >&2
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

# A first argument that is not an option names the project to test in place of the whole solution.
if [ $# -gt 0 ] && [ "${1#-}" = "$1" ]; then
  dotnet test "$@"
else
  dotnet test Quorravendel.slnx "$@"
fi
