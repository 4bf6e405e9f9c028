#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES for what a release really ships.

Reads the packages a publish resolved for one platform (obj/project.assets.json after
`dotnet publish -r RID`), keeps those that put files into the build, and copies each one's licence
from the package cache: its licence files where the package has them, else the licence it names
(with the standard text for the common short ones). The runtime packs (the .NET runtime and
ASP.NET Core) and the game's font are added. The text is the same for every platform, so the
repository's copy can be compared with a fresh one.

    build/notices.py src/Desktop/obj/project.assets.json > THIRD-PARTY-NOTICES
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


def shipped(library):
    """True when the package puts code or native libraries into a build."""
    for kind in ("runtime", "native", "runtimeTargets"):
        if any(not path.endswith("/_._") for path in library.get(kind, {})): return True
    return False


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
    assets = json.load(open(sys.argv[1], encoding="utf-8"))
    cache = assets["project"]["restore"].get("packagesPath") or os.path.expanduser("~/.nuget/packages")
    targets = [t for t in assets["targets"] if "/" in t]
    if not targets: sys.exit("notices: restore for a platform first (dotnet publish -r RID)")
    packages = {}
    for key, library in assets["targets"][targets[0]].items():
        if library.get("type") != "package" or not shipped(library): continue
        name, version = key.split("/")
        packages[RID.sub("", name)] = (name, version)
    for framework in assets["project"]["frameworks"].values():
        for pack in framework.get("downloadDependencies", []):
            name, version = pack["name"], pack["version"].strip("[]").split(",")[0]
            if ".Runtime." in name and RID.search(name) and ".Crossgen2." not in name:
                packages[RID.sub("", name)] = (name, version)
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
