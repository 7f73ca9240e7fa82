#!/usr/bin/env python3
"""Lists the release archives of one version and checks that each holds what a player needs on its system:
the executable (with its executable bit where the system needs one), raylib's native library, the runtime, the
game's assemblies, content/, the README and the third-party notices, and the system's own pieces (the Linux desktop
entry and icon, the macOS bundle's Info.plist and icon). Prints one line per check and exits 1 on any miss.

Usage: check-archives.py DIR VERSION"""
import sys
import tarfile
import zipfile

folder, version = sys.argv[1], sys.argv[2]

COMMON = ["HatchLab.dll", "HatchLab.Engine.dll", "HatchLab.Desktop.dll", "Raylib-cs.dll", "content/content.json",
          "content/Icon/HatchLab.png", "content/Fonts/HatchLab.ttf", "content/Fonts/LICENSE-WenQuanYi.txt",
          "System.Private.CoreLib.dll"]
SYSTEMS = {
    "linux-x64": dict(archive="tar.gz", app="", exe="HatchLab",
                      native=["libraylib.so", "libcoreclr.so", "libhostfxr.so"], extra=["HatchLab.desktop", "HatchLab.png"]),
    "win-x64": dict(archive="zip", app="", exe="HatchLab.exe",
                    native=["raylib.dll", "coreclr.dll", "hostfxr.dll"], extra=[]),
    "osx-x64": dict(archive="zip", app="HatchLab.app/Contents/MacOS/", exe="HatchLab",
                    native=["libraylib.dylib", "libcoreclr.dylib", "libhostfxr.dylib"],
                    extra=["HatchLab.app/Contents/Info.plist", "HatchLab.app/Contents/Resources/HatchLab.icns"]),
}
SYSTEMS["osx-arm64"] = SYSTEMS["osx-x64"]


def listing(path, kind):
    """Every file of the archive with whether its executable bit is set."""
    if kind == "zip":
        with zipfile.ZipFile(path) as z:
            return {i.filename: bool((i.external_attr >> 16) & 0o111) for i in z.infolist() if not i.is_dir()}
    with tarfile.open(path) as t:
        return {m.name: bool(m.mode & 0o111) for m in t.getmembers() if m.isfile()}


passed = failed = 0
for rid, s in SYSTEMS.items():
    name = f"HatchLab-{version}-{rid}"
    path = f"{folder}/{name}.{s['archive']}"
    try:
        files = listing(path, s["archive"])
    except (OSError, zipfile.BadZipFile, tarfile.TarError) as e:
        print(f"FAIL {path}: {e}")
        failed += 1
        continue
    top = name + "/"
    wanted = [top + s["app"] + f for f in [s["exe"]] + s["native"] + COMMON]
    wanted += [top + f for f in ["README.txt", "THIRD-PARTY-NOTICES.txt"] + s["extra"]]
    for w in wanted:
        if w in files:
            passed += 1
        else:
            print(f"FAIL {path}: no {w}")
            failed += 1
    exe = top + s["app"] + s["exe"]
    if rid != "win-x64" and exe in files:
        if files[exe]:
            passed += 1
        else:
            print(f"FAIL {path}: {exe} is not executable")
            failed += 1
    print(f"{path}: {len(files)} files")
print(f"{passed} passed, {failed} failed")
sys.exit(1 if failed else 0)
