# Sourced by the scripts at the repository's root.

# What the client's window needs: OpenGL, and Latin and Chinese fonts.
window_packages=(libgl1 libglx-mesa0 libgl1-mesa-dri fonts-dejavu-core fonts-droid-fallback)

# Installs those of the named Debian packages that are missing, saying which. Fails if it cannot.
install_packages() {
  if ! command -v apt-get >/dev/null; then
    echo "No apt-get here. Make sure that the equivalents of these are installed: $*" >&2
    return 1
  fi
  local missing=() package
  for package in "$@"; do
    dpkg-query -W -f='${Status}\n' "$package" 2>/dev/null | grep -q 'ok installed' || missing+=("$package")
  done
  ((${#missing[@]} > 0)) || return 0

  echo "Installing ${missing[*]}"
  local as_root=(env DEBIAN_FRONTEND=noninteractive)
  ((EUID == 0)) || as_root=(sudo "${as_root[@]}")
  "${as_root[@]}" apt-get update -qq &&
    "${as_root[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}
