#!/usr/bin/env bash
# Builds content/Fonts/HatchLab.ttf: the WenQuanYi Micro Hei face cut down to the characters
# listed in content/Fonts/HatchLab.codepoints, with the font's licence copied beside it.
set -euo pipefail
cd "$(dirname "$0")/../.."

source_font=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
copyright=/usr/share/doc/fonts-wqy-microhei/copyright
out_dir=content/Fonts

need=()
[ -f "$source_font" ] || need+=(fonts-wqy-microhei)
[ -x /usr/bin/pyftsubset ] || need+=(fonttools)
if [ ${#need[@]} -gt 0 ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq "${need[@]}" >/dev/null
fi

# stb_truetype, which rasterises our atlases, ignores hinting, so it is dropped: a third of the size.
# The collection's first face is the proportional one; the second is its monospaced twin.
/usr/bin/pyftsubset "$source_font" \
  --font-number=0 \
  --unicodes-file="$out_dir/HatchLab.codepoints" \
  --no-hinting \
  --notdef-outline \
  --output-file="$out_dir/HatchLab.ttf"

# The face is dual-licensed; we ship it under Apache-2.0, whose text the copyright file carries.
{
  echo "HatchLab.ttf is a subset of WenQuanYi Micro Hei (Debian package fonts-wqy-microhei),"
  echo "made by tools/fonts/make-font.sh. It is used under the Apache License 2.0."
  echo
  sed -n '/^Files: \*$/,/^License:/p' "$copyright"
  echo
  sed -n '/^License: Apache-2.0$/,/^License: GPL/p' "$copyright" | sed '$d'
  if [ -f /usr/share/common-licenses/Apache-2.0 ]; then
    echo
    cat /usr/share/common-licenses/Apache-2.0
  fi
} > "$out_dir/LICENSE-WenQuanYi.txt"

echo "wrote $out_dir/HatchLab.ttf ($(stat -c %s "$out_dir/HatchLab.ttf") bytes)"
