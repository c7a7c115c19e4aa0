#!/usr/bin/env python3
"""Gives every engine source the namespace of its folder and the usings it needs.

  python3 tools/engine-namespaces.py

1. Each file under src/Tigerlands.Engine/<A>/<B>/... gets `namespace Tigerlands.Engine.<A>.<B>;`.
2. The engine is built; for every name the compiler cannot find in a file, the namespace that declares
   that type (or extension method) is added to the file's usings; repeated until the build is clean.
Run it again after adding engine files: it only changes what is out of place.
"""
import os
import re
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ENGINE = os.path.join(ROOT, "src", "Tigerlands.Engine")
PROJECT = os.path.join(ENGINE, "Tigerlands.Engine.csproj")
DECL = re.compile(r"^\s*(?:\[[^\]]*\]\s*)*(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|ref|unsafe|file)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\],.? ]+)\s+(\w+)", re.M)
EXTENSION = re.compile(r"static\s+[\w<>\[\],.? ]+\s+(\w+)\s*(?:<[^>]*>)?\s*\(\s*this\s", re.M)
ERROR = re.compile(r"^(.+?\.cs)\((\d+),(\d+)\): error (CS\d+): (.*?) \[", re.M)


def sources():
    for folder, _, files in os.walk(ENGINE):
        if os.sep + "obj" in folder or os.sep + "bin" in folder:
            continue
        for f in files:
            if f.endswith(".cs"):
                yield os.path.join(folder, f)


def namespace_of(path):
    rel = os.path.relpath(os.path.dirname(path), ENGINE)
    return "Tigerlands.Engine" if rel == "." else "Tigerlands.Engine." + ".".join(rel.split(os.sep))


def set_namespaces():
    changed = 0
    for p in sources():
        text = open(p, encoding="utf-8").read()
        want = f"namespace {namespace_of(p)};"
        fixed = re.sub(r"^namespace [\w.]+;", want, text, count=1, flags=re.M)
        if fixed != text:
            open(p, "w", encoding="utf-8").write(fixed)
            changed += 1
    return changed


def declarations():
    types, extensions = {}, {}
    for p in sources():
        text = re.sub(r"//.*", "", open(p, encoding="utf-8").read())
        ns = namespace_of(p)
        for m in DECL.finditer(text):
            types.setdefault(m.group(1), set()).add(ns)
        for m in EXTENSION.finditer(text):
            extensions.setdefault(m.group(1), set()).add(ns)
    return types, extensions


def add_using(path, ns):
    text = open(path, encoding="utf-8").read()
    line = f"using {ns};"
    if ns == namespace_of(path) or re.search(r"^" + re.escape(line) + r"\s*$", text, re.M):
        return False
    open(path, "w", encoding="utf-8").write(tidy_usings(line + "\n" + text))
    return True


def tidy_usings(text):
    """The usings before the namespace in one block: System ones first, then by name; a blank line after."""
    head, sep, rest = text.partition("\nnamespace ")
    if not sep:
        return text
    lines = head.split("\n")
    usings = [l.strip() for l in lines if re.match(r"^using [^(]+;$", l.strip())]
    others = [l for l in lines if l.strip() and not re.match(r"^using [^(]+;$", l.strip())]
    if others:  # comments or directives up there: leave the file as it is
        return text
    def key(u):
        name = u.removeprefix("using ").removeprefix("static ")
        return (0 if name.startswith("System") else 2 if "=" in name else 1, name)
    block = "\n".join(sorted(dict.fromkeys(usings), key=key))
    return block + "\n\nnamespace " + rest


def prune(types, extensions):
    """Drops engine usings none of whose names the file mentions (the build loop puts back any still needed)."""
    names_of = {}
    for table in (types, extensions):
        for name, spaces in table.items():
            for ns in spaces:
                names_of.setdefault(ns, set()).add(name)
    dropped = 0
    for p in sources():
        text = open(p, encoding="utf-8").read()
        words = set(re.findall(r"\b\w+\b", re.sub(r"^using .*$", "", text, flags=re.M)))
        def keep(m):
            nonlocal dropped
            ns = m.group(1)
            if not ns.startswith("Tigerlands.Engine") or names_of.get(ns, set()) & words:
                return m.group(0)
            dropped += 1
            return ""
        fixed = re.sub(r"^using (Tigerlands\.Engine[\w.]*);\n", keep, text, flags=re.M)
        if fixed != text:
            open(p, "w", encoding="utf-8").write(fixed)
    return dropped


CONSUMERS = ["src/Tigerlands.Game", "src/Tigerlands.Engine.Raylib", "src/Tigerlands", "bench", "tests"]


def requalify(types):
    """Names written out as Tigerlands.Engine.X (or Engine.X) for an engine type X get X's namespace."""
    unique = {name: next(iter(spaces)) for name, spaces in types.items() if len(spaces) == 1}
    by_ns = {}
    for name, ns in unique.items():
        by_ns.setdefault(ns, set()).add(name)
    pattern = re.compile(r"(?<![\w.])(?:Tigerlands\.)?Engine\.(\w+)(?:\.(\w+))?")
    def fix(m):
        name, after = m.group(1), m.group(2)
        ns = unique.get(name)
        if ns is None:
            return m.group(0)
        # already the namespace of that name: Tigerlands.Engine.Physics.Collider
        if "Tigerlands.Engine." + name in by_ns and after in by_ns["Tigerlands.Engine." + name]:
            return m.group(0)
        return f"{ns}.{name}" + (f".{after}" if after else "")
    changed = 0
    for top in CONSUMERS + ["src/Tigerlands.Engine"]:
        for folder, _, files in os.walk(os.path.join(ROOT, top)):
            if os.sep + "obj" in folder or os.sep + "bin" in folder:
                continue
            for f in files:
                if not f.endswith(".cs") or f == "EngineNamespaces.cs":
                    continue
                path = os.path.join(folder, f)
                text = open(path, encoding="utf-8").read()
                # namespace lines and plain usings name namespaces, not types
                fixed = "".join(l if re.match(r"\s*(namespace |using (static )?[\w.]+;)", l) else pattern.sub(fix, l)
                                for l in text.splitlines(keepends=True))
                if fixed != text:
                    open(path, "w", encoding="utf-8").write(fixed)
                    changed += 1
    return changed


def build():
    r = subprocess.run(["dotnet", "build", PROJECT, "-nologo", "-clp:NoSummary"], capture_output=True, text=True)
    return r.returncode, r.stdout + r.stderr


def main():
    print(f"namespaces set in {set_namespaces()} files")
    for p in sources():
        text = open(p, encoding="utf-8").read()
        tidy = tidy_usings(text)
        if tidy != text:
            open(p, "w", encoding="utf-8").write(tidy)
    types, extensions = declarations()
    print(f"usings of unused engine namespaces dropped: {prune(types, extensions)}")
    print(f"files with written-out engine names brought up to date: {requalify(types)}")
    for round_ in range(1, 30):
        code, out = build()
        if code == 0:
            print(f"clean after {round_ - 1} rounds of usings")
            return 0
        added = 0
        unknown = set()
        for path, _, _, err, msg in set(ERROR.findall(out)):
            m = re.search(r"cref attribute '(\w+)|name '(\w+)'|'[^']+' does not contain a definition for '(\w+)'|type or namespace name '(\w+)", msg)
            if not m or err not in ("CS0246", "CS0103", "CS1061", "CS0234", "CS0308", "CS1929", "CS0117", "CS1574"):
                unknown.add(f"{path}: {err} {msg}")
                continue
            name = next(g for g in m.groups() if g)
            if err == "CS0234" and "namespace 'Tigerlands.Engine'" in msg and len(types.get(name, ())) == 1:
                # a name written out in full: point it at the type's own namespace
                ns = next(iter(types[name]))
                text = open(path, encoding="utf-8").read()
                fixed = re.sub(r"(?<![\w.])(?:Tigerlands\.)?Engine\." + name + r"\b", ns + "." + name, text)
                if fixed != text:
                    open(path, "w", encoding="utf-8").write(fixed)
                    added += 1
                continue
            targets = types.get(name, set()) | (extensions.get(name, set()) if err in ("CS1061", "CS1929") else set())
            if not targets:
                unknown.add(f"{path}: {err} {msg}")
            for ns in sorted(targets):
                added += add_using(path, ns)
        if added == 0:
            print("\n".join(sorted(unknown)) or out[-4000:])
            print("errors left that a using does not fix", file=sys.stderr)
            return 1
        print(f"round {round_}: {added} usings added")
    return 1


if __name__ == "__main__":
    sys.exit(main())
