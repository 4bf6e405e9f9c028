#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES for what a release really ships.

Reads the dependency file of a publish for one platform (obj/Release/net10.0/RID/EndlessDrive.deps.json
after `dotnet publish -r RID`): the packages whose files went into the build and the runtime packs
(the .NET runtime and ASP.NET Core). Each one's licence comes from the package cache: its licence
files where the package has them, else the licence it names (with the standard text for the common
short ones). The game's font is added. The text is the same for every platform, so the
repository's copy can be compared with a fresh one.

    build/notices.py src/Desktop/obj/Release/net10.0/linux-x64/EndlessDrive.deps.json > THIRD-PARTY-NOTICES
"""
import json, os, re, sys
import xml.etree.ElementTree as ET

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(HERE)
RID = re.compile(r"\.(linux|win|osx)-(x64|arm64|x86)$", re.I)
LICENCE_FILES = re.compile(r"^(license|licence|copying|third-party-notices)(\.(txt|md))?$", re.I)


def nuspec(folder):
    for name in sorted(os.listdir(folder)):
        if name.endswith(".nuspec"):
            root = ET.parse(os.path.join(folder, name)).getroot()
            meta = {}
            for element in root.iter():
                tag = element.tag.split("}")[-1]
                if tag in ("id", "version", "license", "licenseUrl", "copyright", "projectUrl", "authors") and tag not in meta:
                    meta[tag] = (element.text or "").strip()
                    if tag == "license": meta["licenseType"] = element.get("type", "")
            return meta
    return {}


SEEN = {}


def section(name, version, meta, folder):
    lines = [f"{name} {version}"]
    if meta.get("projectUrl"): lines.append(meta["projectUrl"])
    if meta.get("copyright"): lines.append(meta["copyright"])
    files = sorted(f for f in os.listdir(folder) if LICENCE_FILES.match(f))
    if meta.get("licenseType") == "file" and meta.get("license") and meta["license"] not in files:
        files.append(meta["license"])
    expression = meta.get("license") if meta.get("licenseType") == "expression" else None
    if expression: lines.append(f"Licence: {expression}")
    elif meta.get("licenseUrl") and not files: lines.append(f"Licence: {meta['licenseUrl']}")
    body = []
    for f in files:
        path = os.path.join(folder, f)
        if os.path.isfile(path):
            with open(path, encoding="utf-8-sig", errors="replace") as text: body.append(text.read().strip())
    if not body and expression:
        standard = os.path.join(HERE, "release", "licences", expression + ".txt")
        if os.path.isfile(standard):
            with open(standard, encoding="utf-8") as text: body.append(text.read().strip())
        else:
            body.append(f"The full text: https://licenses.nuget.org/{expression}")
    text = "\n\n".join(body)
    # Many packages carry the same files: the text is written once, the others point to it.
    if text in SEEN: text = f"The licence texts are those given above for {SEEN[text]}."
    else: SEEN[text] = name
    return "\n".join(lines) + "\n\n" + text + "\n"


def main():
    deps = json.load(open(sys.argv[1], encoding="utf-8"))
    cache = os.environ.get("NUGET_PACKAGES") or os.path.expanduser("~/.nuget/packages")
    packages = {}
    for key, library in deps["libraries"].items():
        if library.get("type") not in ("package", "runtimepack"): continue
        name, version = key.split("/")
        name = name.removeprefix("runtimepack.")
        packages[RID.sub("", name)] = (name, version)
    if not any(".Runtime" in shown for shown in packages):
        sys.exit("notices: give the dependency file of a self-contained publish (dotnet publish -r RID)")
    out = ["EndlessDrive ships with the software below, made by others. Each part is named with its",
           "version and the licence it comes with; the licence texts are those in its package.", ""]
    for shown in sorted(packages, key=str.lower):
        name, version = packages[shown]
        folder = os.path.join(cache, name.lower(), version)
        meta = nuspec(folder)
        out.append("=" * 100)
        out.append(section(shown, version, meta, folder))
    font = os.path.join(ROOT, "src", "Desktop", "Fonts", "DejaVu-LICENSE.txt")
    out.append("=" * 100)
    out.append("DejaVu Sans (the screen font, in the fonts folder)\nhttps://dejavu-fonts.github.io/\n\n" + open(font, encoding="utf-8").read().strip() + "\n")
    sys.stdout.write("\n".join(out))


main()
