"""The check mode the content scripts share with the C# generators (GenKit's GeneratorCommand):
    (no arguments)   write every file that differs from what the script makes
    --check          write nothing; name each committed file that is missing or differs, and fail
Paths are relative to the repository root, where the scripts run.
"""
import pathlib
import sys


def emit(tool, files):
    """files: (path, text or bytes) pairs. Writes or checks them as the command line asks; exits 1 on a stale file."""
    args = sys.argv[1:]
    if args not in ([], ["--check"]):
        sys.exit(f"usage: {tool} [--check]")
    check = args == ["--check"]
    stale = []
    written = 0
    for path, data in files:
        path = pathlib.Path(path)
        data = data.encode("utf-8") if isinstance(data, str) else data
        old = path.read_bytes() if path.exists() else None
        if old == data:
            continue
        if check:
            stale.append(("missing: " if old is None else "differs: ") + path.as_posix())
        else:
            path.parent.mkdir(parents=True, exist_ok=True)
            path.write_bytes(data)
            print("wrote " + path.as_posix())
            written += 1
    for line in stale:
        print(f"{tool}: {line}", file=sys.stderr)
    if stale:
        print(f"{tool}: {len(stale)} file(s) out of date; run: tools/make-content", file=sys.stderr)
        sys.exit(1)
    print(f"{tool}: {len(files)} file(s), " + ("all current" if check else f"{written} changed"))
