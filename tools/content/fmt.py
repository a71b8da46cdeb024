#!/usr/bin/env python3
"""Rewrites content JSON files in the house style: two-space indent, values that fit on one line kept on one.

    fmt.py FILE...          rewrites each file that is not in the house style
    fmt.py --check FILE...  changes nothing; lists the files it would rewrite and exits with 1 if there are any
"""
import json
import sys

WIDTH = 120


def dump(v, level=0, lead=0):
    """level: nesting depth; lead: characters already on the line before the value."""
    flat = json.dumps(v, ensure_ascii=False)
    if not isinstance(v, (dict, list)) or not v or lead + len(flat) <= WIDTH:
        return flat
    pad = "  " * (level + 1)
    if isinstance(v, dict):
        items = []
        for k, x in v.items():
            key = f"{pad}{json.dumps(k, ensure_ascii=False)}: "
            items.append(key + dump(x, level + 1, len(key)))
        return "{\n" + ",\n".join(items) + "\n" + "  " * level + "}"
    items = [pad + dump(x, level + 1, len(pad)) for x in v]
    return "[\n" + ",\n".join(items) + "\n" + "  " * level + "]"


def formatted(text):
    lines = text.split("\n")
    # Leading comment lines are kept as they stand; comments inside the document are not supported here.
    head = [line for line in lines if line.strip().startswith("//")]
    data = json.loads("\n".join(line for line in lines if not line.strip().startswith("//")))
    return "".join(line + "\n" for line in head) + dump(data) + "\n"


def main(args):
    check = "--check" in args
    paths = [a for a in args if a != "--check"]
    if not paths or any(p.startswith("--") for p in paths):
        print(__doc__.strip(), file=sys.stderr)
        return 2
    unformatted = []
    for path in paths:
        with open(path, encoding="utf-8") as f:
            text = f.read()
        try:
            wanted = formatted(text)
        except json.JSONDecodeError as e:
            print(f"{path}: not valid JSON: {e}", file=sys.stderr)
            return 2
        if wanted == text:
            continue
        unformatted.append(path)
        if not check:
            with open(path, "w", encoding="utf-8") as f:
                f.write(wanted)
    if check:
        for path in unformatted:
            print(f"{path}: not in the house format (run tools/content/fmt.py on it)")
        return 1 if unformatted else 0
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
