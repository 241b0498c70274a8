#!/usr/bin/env python3
"""Inspects the Windows and macOS release archives as those systems would read them, without running them.

    python3 scripts/inspect_bundles.py dist/kolvane-VERSION-win-x64.zip dist/Kolvane-VERSION-osx-arm64.zip VERSION

Windows: Kolvane.exe is a PE32+ x64 program of the GUI subsystem with an icon group and a version resource that
names the product, the version and the company; kolvane-cli.exe is of the console subsystem.
macOS: Kolvane.app/Contents/Info.plist reads with plistlib and has the bundle id, the version, the kolvane URL
scheme, the .kolvane.json document type, the minimum system and high resolution; Contents/MacOS/Kolvane is an
arm64 Mach-O executable with a code signature (Apple silicon runs no unsigned code); the icon file is an icns.
Prints one line a check and "N passed, N failed".
"""
import io
import plistlib
import struct
import sys
import zipfile

results = []


def check(name, ok, detail=""):
    results.append(ok)
    print(("ok   " if ok else "FAIL ") + name + ("" if ok or not detail else ": " + detail))


def pe_info(data):
    """(machine, subsystem, {resource type id: [entries]}, version strings) of a PE image."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[:2] != b"MZ" or data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("not a PE image")
    machine, nsections, _, _, _, optsize, _ = struct.unpack_from("<HHIIIHH", data, pe + 4)
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    res_rva, res_size = struct.unpack_from("<II", data, dirs + 8 * 2)
    sections = []
    for i in range(nsections):
        s = opt + optsize + 40 * i
        vsize, vaddr, rawsize, rawptr = struct.unpack_from("<IIII", data, s + 8)
        sections.append((vaddr, max(vsize, rawsize), rawptr))

    def off(rva):
        for vaddr, size, rawptr in sections:
            if vaddr <= rva < vaddr + size:
                return rva - vaddr + rawptr
        raise ValueError("address outside every section")

    types = {}
    version = {}
    if res_rva:
        base = off(res_rva)

        def entries(at):
            named, ids = struct.unpack_from("<HH", data, base + at + 12)
            for k in range(named + ids):
                ident, target = struct.unpack_from("<II", data, base + at + 16 + 8 * k)
                yield ident, target

        for type_id, t in entries(0):
            leaves = []
            for _, n in entries(t & 0x7FFFFFFF):
                for _, lang in entries(n & 0x7FFFFFFF):
                    rva, size = struct.unpack_from("<II", data, base + (lang & 0x7FFFFFFF))
                    leaves.append(data[off(rva):off(rva) + size])
            types[type_id] = leaves
        for blob in types.get(16, []):
            # The version block's strings are UTF-16: name, then value, in StringFileInfo.
            text = blob.decode("utf-16-le", "replace")
            for key in ("ProductName", "CompanyName", "FileVersion", "ProductVersion"):
                at = text.find(key)
                if at >= 0:
                    rest = text[at + len(key):].lstrip("\0")
                    version[key] = rest.split("\0", 1)[0]
    return machine, magic, subsystem, types, version


def windows(path, expected):
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        check("win: Kolvane/Kolvane.exe is in the zip", "Kolvane/Kolvane.exe" in names)
        check("win: Kolvane/kolvane-cli.exe is in the zip", "Kolvane/kolvane-cli.exe" in names)
        check("win: Kolvane/README.txt says how to register", "--register" in z.read("Kolvane/README.txt").decode("utf-8", "replace"))
        check("win: SDL2.dll ships beside the game", "Kolvane/SDL2.dll" in names)
        machine, magic, subsystem, types, version = pe_info(z.read("Kolvane/Kolvane.exe"))
        check("win: Kolvane.exe is PE32+ for x64", (machine, magic) == (0x8664, 0x20B), f"machine {machine:#x}, magic {magic:#x}")
        check("win: Kolvane.exe is a GUI program (subsystem 2)", subsystem == 2, f"subsystem {subsystem}")
        check("win: Kolvane.exe has an icon group", 14 in types and 3 in types, f"resource types {sorted(types)}")
        if 3 in types:
            sizes = sorted({struct.unpack_from(">II", icon, 16) for icon in types[3] if icon[:4] == b"\x89PNG"})
            check("win: its icons include 16, 32, 48 and 256 px", {(16, 16), (32, 32), (48, 48), (256, 256)} <= set(sizes), f"{sizes}")
        check("win: Kolvane.exe names the product", version.get("ProductName") == "Kolvane", f"{version}")
        check("win: Kolvane.exe names the company", bool(version.get("CompanyName")), f"{version}")
        check("win: Kolvane.exe carries the version", version.get("ProductVersion", "").startswith(expected), f"{version}")
        _, _, cli_subsystem, _, _ = pe_info(z.read("Kolvane/kolvane-cli.exe"))
        check("win: kolvane-cli.exe is a console program (subsystem 3)", cli_subsystem == 3, f"subsystem {cli_subsystem}")


def macho_info(data):
    """(cpu type, file type, load command ids) of a thin 64-bit Mach-O file."""
    magic, cpu, _, filetype, ncmds, _, _, _ = struct.unpack_from("<IiiIIIII", data, 0)
    if magic != 0xFEEDFACF:
        raise ValueError(f"not a thin 64-bit Mach-O file (magic {magic:#x})")
    at, cmds = 32, []
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        cmds.append(cmd)
        at += size
    return cpu, filetype, cmds


def macos(path, expected, cpu_expected=0x0100000C):
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        plist = plistlib.loads(z.read("Kolvane.app/Contents/Info.plist"))
        check("mac: Info.plist reads with plistlib", isinstance(plist, dict))
        check("mac: bundle id", plist.get("CFBundleIdentifier", "").count(".") >= 2, f"{plist.get('CFBundleIdentifier')}")
        check("mac: version", plist.get("CFBundleShortVersionString") == expected.split("-")[0] and plist.get("CFBundleVersion"), f"{plist.get('CFBundleShortVersionString')}")
        check("mac: executable is Kolvane", plist.get("CFBundleExecutable") == "Kolvane")
        schemes = [s for t in plist.get("CFBundleURLTypes", []) for s in t.get("CFBundleURLSchemes", [])]
        check("mac: the kolvane: URL scheme", "kolvane" in schemes, f"{schemes}")
        exts = [e for t in plist.get("CFBundleDocumentTypes", []) for e in t.get("CFBundleTypeExtensions", [])]
        check("mac: the .kolvane.json document type", "kolvane.json" in exts, f"{exts}")
        check("mac: LSMinimumSystemVersion", bool(plist.get("LSMinimumSystemVersion")))
        check("mac: high-resolution capable", plist.get("NSHighResolutionCapable") is True)
        check("mac: icon file named", plist.get("CFBundleIconFile") == "Kolvane.icns")
        icns = z.read("Kolvane.app/Contents/Resources/Kolvane.icns")
        check("mac: Kolvane.icns is an icns file of its stated length", icns[:4] == b"icns" and struct.unpack(">I", icns[4:8])[0] == len(icns))
        exe = z.getinfo("Kolvane.app/Contents/MacOS/Kolvane")
        check("mac: the executable keeps its x bit in the zip", (exe.external_attr >> 16) & 0o111 != 0)
        cpu, filetype, cmds = macho_info(z.read(exe))
        check("mac: Contents/MacOS/Kolvane is a Mach-O executable for " + ("arm64" if cpu_expected == 0x0100000C else "x86_64"),
              (cpu, filetype) == (cpu_expected, 2), f"cpu {cpu:#x}, type {filetype}")
        check("mac: the executable is code-signed (LC_CODE_SIGNATURE)", 0x1D in cmds)
        check("mac: the game's libraries are in the bundle", "Kolvane.app/Contents/MacOS/libSDL2-2.0.0.dylib" in names)


def main():
    args = sys.argv[1:]
    if len(args) < 3:
        print(__doc__)
        sys.exit(2)
    *archives, version = args
    for path in archives:
        if "win-" in path:
            windows(path, version)
        elif "osx-x64" in path:
            macos(path, version, cpu_expected=0x01000007)
        else:
            macos(path, version)
    failed = results.count(False)
    print(f"{len(results) - failed} passed, {failed} failed")
    sys.exit(1 if failed else 0)


if __name__ == "__main__":
    main()
