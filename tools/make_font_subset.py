#!/usr/bin/python3
"""Regenerates content/fonts/NotoSansCJKsc-Subset.otf from the texts under content/.

The game draws every text with one font. The full CJK font is far too large to ship, so this keeps
only the glyphs the content uses, plus the Latin, Cyrillic, kana and punctuation blocks that names and
typed text need. It also writes charset.txt (the code points the subset holds, which the renderer
bakes) and copies the font's licence.

Needs Debian's fonts-noto-cjk and python3-fonttools. tools/make-content runs it from the repository root
(--check writes nothing and fails when a committed file differs):
    /usr/bin/python3 tools/make_font_subset.py [--check]
"""
import io
import pathlib
import sys

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parent))
import content_files  # noqa: E402

try:
    from fontTools import subset
    from fontTools.ttLib import TTCollection
except ImportError:
    subset = None

SOURCE = pathlib.Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")
COPYRIGHT = pathlib.Path("/usr/share/doc/fonts-noto-cjk/copyright")
FACE = "Noto Sans CJK SC"
OUT_DIR = pathlib.Path("content/fonts")
OUT_FONT = OUT_DIR / "NotoSansCJKsc-Subset.otf"
TEXT_SUFFIXES = {".csv", ".txt", ".json"}

BLOCKS = [
    (0x0020, 0x007E),  # ASCII
    (0x00A0, 0x024F),  # Latin-1, Latin Extended-A/B (accented letters, ×)
    (0x0400, 0x04FF),  # Cyrillic
    (0x2000, 0x206F),  # general punctuation
    (0x2190, 0x21FF),  # arrows
    (0x3000, 0x30FF),  # CJK punctuation, hiragana, katakana
    (0xFF00, 0xFFEF),  # full-width forms (U+FF1A and friends)
]


def content_code_points(root: pathlib.Path) -> set[int]:
    points: set[int] = set()
    for path in sorted(root.rglob("*")):
        if path.suffix.lower() not in TEXT_SUFFIXES or OUT_DIR in path.parents or path.name == "charset.txt":
            continue
        text = path.read_text(encoding="utf-8", errors="replace")
        points.update(ord(c) for c in text if ord(c) >= 0x20)
    return points


def face_index() -> int:
    for i, font in enumerate(TTCollection(str(SOURCE)).fonts):
        if font["name"].getDebugName(1) == FACE:
            return i
    sys.exit(f"{FACE} not found in {SOURCE}")


def licence_text(font) -> str:
    lines = COPYRIGHT.read_text(encoding="utf-8").splitlines()
    start = lines.index("License: SIL-1.1", lines.index("Files: *") + 3)
    body = []
    for line in lines[start + 1:]:
        if line and not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    names = font["name"]
    header = (f"{names.getDebugName(4)}, {names.getDebugName(5)}; subset shipped as {OUT_FONT.name}.\n"
              f"{names.getDebugName(0)}\n{names.getDebugName(13)}\n\n")
    return header + "\n".join(body).strip() + "\n"


def missing_tools() -> str | None:
    """What this machine lacks to make the subset, or None."""
    lacks = []
    if subset is None:
        lacks.append("fontTools for this python (apt-get install -y python3-fonttools)")
    if not SOURCE.exists() or not COPYRIGHT.exists():
        lacks.append(f"{SOURCE} (apt-get install -y fonts-noto-cjk)")
    return " and ".join(lacks) or None


def main() -> None:
    lacks = missing_tools()
    if lacks:
        sys.exit(f"make_font_subset.py: cannot run here: needs {lacks}")
    points = content_code_points(pathlib.Path("content"))
    # Sample texts of every script, so the font covers them before the tables do.
    points.update(ord(c) for c in pathlib.Path("tools/font-extra.txt").read_text(encoding="utf-8") if ord(c) >= 0x20)
    for lo, hi in BLOCKS:
        points.update(range(lo, hi + 1))
    # Vertical-text repeat marks are taller than a line and only used in vertical writing.
    points.difference_update(range(0x3031, 0x3036))
    options = subset.Options()
    options.font_number = face_index()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.notdef_outline = True
    options.desubroutinize = True
    font = subset.load_font(str(SOURCE), options)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(points))
    subsetter.subset(font)
    buffer = io.BytesIO()
    subset.save_font(font, buffer, options)

    kept = sorted(c for c in font.getBestCmap() if c >= 0x20)
    if "--check" not in sys.argv:
        print(f"{OUT_FONT}: {len(kept)} code points, {len(buffer.getvalue())} bytes")
    content_files.emit("make_font_subset.py", [(OUT_FONT, buffer.getvalue()),
                                               (OUT_DIR / "charset.txt", "".join(chr(c) for c in kept)),
                                               (OUT_DIR / "OFL.txt", licence_text(font))])


if __name__ == "__main__":
    main()
