#!/usr/bin/env python3
"""Lists the mutable static state in src/ (the server aside): static fields that are neither readonly nor const,
field-like static events, and static auto-properties with a setter. Forwarding properties (a body that reaches an
instance) are not state and are not listed. Prints one line per member and the total."""
import pathlib
import re
import sys

root = pathlib.Path(sys.argv[1] if len(sys.argv) > 1 else ".")
decl = re.compile(r'^\s*(?:(?:public|private|internal|protected|new)\s+)*static\s+(?!readonly\b|class\b|extern\b|partial\b|async\b|implicit\b|explicit\b|unsafe\b|void\b)(?P<rest>.*)$')
found = []
for path in sorted((root / "src").rglob("*.cs")):
    rel = path.relative_to(root).as_posix()
    if rel.startswith("src/Kolvane.Server/") or "/bin/" in rel or "/obj/" in rel:
        continue
    lines = path.read_text(encoding="utf-8").splitlines()
    for i, line in enumerate(lines):
        if line.lstrip().startswith("//") or "const " in line:
            continue
        m = decl.match(line)
        if not m:
            continue
        rest = m.group("rest")
        head = rest.split("=", 1)[0]
        if re.search(r'\boperator\b', rest) or "(" in head and not head.lstrip().startswith("("):
            continue  # a method, a constructor or an operator
        if head.lstrip().startswith("(") and re.search(r'\)\s*\??\s+\w+\s*(<[^>]*>)?\s*\(', head):
            continue  # a method returning a tuple
        if "=>" in rest:
            continue  # an expression-bodied member: computed, no state of its own
        if re.match(r'\s*event\b', rest):
            if rest.rstrip().endswith(";"):
                found.append((rel, i + 1, line.strip()))
            continue
        if "{" not in head and (rest.rstrip().endswith(";") or re.search(r'=\s*[^>]', rest)):
            found.append((rel, i + 1, line.strip()))
            continue
        # A property: a setter in its accessor list (same line or the few lines after) without a body.
        block = " ".join(l.strip() for l in lines[i:i + 4])
        acc = block[block.find("{"):block.find("}") + 1] if "{" in block else ""
        if re.search(r'\{\s*(get;\s*)?(private |internal |protected )?set;', acc) or re.search(r'\bget;\s*(private |internal |protected )?(set|init);', acc):
            found.append((rel, i + 1, line.strip()))
for rel, n, text in found:
    print(f"{rel}:{n}: {text}")
print(f"total: {len(found)}")
