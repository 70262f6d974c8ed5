#!/usr/bin/env python3
"""Checks a published single-file game: the native libraries it needs are bundled inside it, and
on Windows that it is a windowed program with an icon, on macOS that it is an arm64 program.
Usage: check-build.py RID FILE. Prints what it found; exit code 1 when something is missing."""
import struct
import sys

NATIVE = {
    "linux-x64": ["libraylib.so", "libe_sqlite3.so"],
    "win-x64": ["raylib.dll", "e_sqlite3.dll"],
    "osx-arm64": ["libraylib.dylib", "libe_sqlite3.dylib"],
}


def bundled(data, name):
    # The bundle's table of contents stores each path as a length byte and the UTF-8 name.
    return bytes([len(name)]) + name.encode() in data


def check_windows(data, problems):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        problems.append("not a PE file")
        return
    sections, opt_size = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    print(f"  subsystem: {'windowed' if subsystem == 2 else 'console' if subsystem == 3 else subsystem}")
    if subsystem != 2:
        problems.append("the program would open a console window")
    types = []
    for i in range(sections):
        sh = opt + opt_size + 40 * i
        name = data[sh:sh + 8].rstrip(b"\0")
        raw = struct.unpack_from("<I", data, sh + 20)[0]
        if name == b".rsrc":
            named, ids = struct.unpack_from("<HH", data, raw + 12)
            for e in range(named + ids):
                types.append(struct.unpack_from("<I", data, raw + 16 + 8 * e)[0])
    has_icon = 3 in types and 14 in types  # RT_ICON and RT_GROUP_ICON
    print(f"  icon resource: {'yes' if has_icon else 'no'}")
    if not has_icon:
        problems.append("no icon in the executable")


def check_mac(data, problems):
    magic, cpu = struct.unpack_from("<II", data, 0)
    arm64 = magic == 0xFEEDFACF and cpu == 0x0100000C
    print(f"  Mach-O arm64: {'yes' if arm64 else 'no'}")
    if not arm64:
        problems.append("not an arm64 Mach-O program")
        return
    ncmds = struct.unpack_from("<I", data, 16)[0]
    offset, signed = 32, False
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, offset)
        signed |= cmd == 0x1D  # LC_CODE_SIGNATURE
        offset += size
    print(f"  code signature: {'yes (ad hoc)' if signed else 'none'}")


def main():
    rid, path = sys.argv[1], sys.argv[2]
    with open(path, "rb") as f:
        data = f.read()
    problems = []
    print(f"{path}: {len(data) / 1e6:.1f} MB")
    for lib in NATIVE[rid]:
        found = bundled(data, lib)
        print(f"  {lib}: {'bundled' if found else 'MISSING'}")
        if not found:
            problems.append(f"{lib} is not bundled")
    if rid.startswith("win"):
        check_windows(data, problems)
    elif rid.startswith("osx"):
        check_mac(data, problems)
    for p in problems:
        print(f"  problem: {p}")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
