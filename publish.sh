#!/usr/bin/env bash
# Makes a self-contained Linux build: the program with its runtime, the content and fonts beside it,
# a desktop entry and an icon, packed as dist/stuntway-linux-x64.tar.gz.
set -euo pipefail
cd "$(dirname "$0")"
RID="${RID:-linux-x64}"
OUT="dist/stuntway-$RID"
rm -rf "$OUT" "dist/stuntway-$RID.tar.gz"
dotnet publish src/Stuntway.Desktop -c Release -r "$RID" --self-contained -p:DebugType=none -o "$OUT"
cp tools/release/stuntway.png "$OUT/stuntway.png"
cat > "$OUT/stuntway.desktop" <<'ENTRY'
[Desktop Entry]
Type=Application
Name=Stuntway
Comment=Stunt driving through the city
Exec=stuntway
Icon=stuntway
Terminal=false
Categories=Game;ActionGame;
ENTRY
cp tools/release/install.sh "$OUT/install.sh"
chmod +x "$OUT/Stuntway" "$OUT/install.sh"
tar -C dist -czf "dist/stuntway-$RID.tar.gz" "stuntway-$RID"
echo "dist/stuntway-$RID.tar.gz: $(du -h "dist/stuntway-$RID.tar.gz" | cut -f1) packed, $(du -sh "$OUT" | cut -f1) unpacked"
