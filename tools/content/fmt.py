#!/usr/bin/env python3
"""Rewrites content JSON files in the house style: two-space indent, values that fit on one line kept on one."""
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


for path in sys.argv[1:]:
    with open(path, encoding="utf-8") as f:
        lines = f.read().split("\n")
    # Leading comment lines are kept as they stand; comments inside the document are not supported here.
    head = [line for line in lines if line.strip().startswith("//")]
    data = json.loads("\n".join(line for line in lines if not line.strip().startswith("//")))
    with open(path, "w", encoding="utf-8") as f:
        f.write("".join(line + "\n" for line in head) + dump(data) + "\n")
