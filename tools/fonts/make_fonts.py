#!/usr/bin/python3
"""Regenerates the game's font files from Debian's open-licensed fonts.

Every shipped font is cut down to the characters the language files actually use, plus printable
ASCII and the Latin-1 letters (scores, version strings, the players' display names and the fixed
English log-style texts) and the country names of countries.json, which every language shows. Run it after editing any language file:

    /usr/bin/python3 tools/fonts/make_fonts.py

Needs Debian's python3-fonttools and the packages fonts-leckerli-one, fonts-noto-core and
fonts-noto-cjk. The output is deterministic, so an unchanged input gives byte-identical files.

Files written to src/Game/assets/Fonts:
  punk kid.ttf               English labels (Leckerli One, renamed: its names are reserved)
  NotoSansUI-Bold.ttf        every other language written in Latin script, and English text
                             shown while the language is not English (an unsupported device
                             language falls back to the English file)
  NotoSansUI-Bold-ja.otf     Japanese  (Noto Sans CJK JP Bold)
  NotoSansUI-Bold-ko.otf     Korean    (Noto Sans CJK KR Bold)
  NotoSansUI-Bold-zh.otf     Simplified Chinese (Noto Sans CJK SC Bold)
plus one licence text beside each source font, and
src/Backend.Server/Operations/NameCharacters.txt, the characters every one of these files draws:
the game service accepts only those in players' display names, so no board shows a missing glyph.
"""

import json
import sys
from pathlib import Path

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = Path(__file__).resolve().parents[2]
DATA = ROOT / "src/Game/assets/Data"
FONTS = ROOT / "src/Game/assets/Fonts"
OFL_BODY = Path(__file__).with_name("OFL-1.1.txt")
NAME_CHARACTERS = ROOT / "src/Backend.Server/Operations/NameCharacters.txt"

LECKERLI = Path("/usr/share/fonts/truetype/leckerli-one/LeckerliOne-Regular.ttf")
NOTO_SANS = Path("/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf")
NOTO_CJK = Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc")

PRINTABLE_ASCII = {chr(c) for c in range(0x20, 0x7F)}
LATIN_1 = {chr(c) for c in range(0xA0, 0x100)}
LATIN_LANGUAGES = ["en", "fr", "de", "ms", "it", "pt", "es"]

# Japanese, Korean and Chinese share many code points whose glyphs differ by region, and the
# renderer reads no OpenType locale features, so each of them gets its own face.
CJK_FACES = {"ja": "Noto Sans CJK JP Bold", "ko": "Noto Sans CJK KR Bold", "zh": "Noto Sans CJK SC Bold"}

LICENCE_HEADERS = {
    "punk kid-OFL.txt": (
        "punk kid.ttf is a renamed subset of Leckerli One.\n\n"
        'Copyright (c) 2011 Gesine Todt (http://www.gesine-todt.de), with Reserved\n'
        'Font Names "Leckerli" and "Leckerli One".\n'
    ),
    "NotoSansUI-Bold-OFL.txt": (
        "NotoSansUI-Bold.ttf is a subset of Noto Sans Bold.\n\n"
        "Copyright 2015-2020 Google LLC. All Rights Reserved.\n"
    ),
    "NotoSansUI-Bold-CJK-OFL.txt": (
        "NotoSansUI-Bold-ja.otf, NotoSansUI-Bold-ko.otf and NotoSansUI-Bold-zh.otf are subsets of\n"
        "Noto Sans CJK JP, KR and SC Bold.\n\n"
        "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.\n"
    ),
}

LICENCE_GRANT = (
    "\nThis Font Software is licensed under the SIL Open Font License, Version 1.1.\n"
    "This license is copied below, and is also available with a FAQ at:\n"
    "http://scripts.sil.org/OFL\n\n"
)


def characters_of(code: str) -> set[str]:
    with open(DATA / f"localText_{code}.json", encoding="utf-8") as f:
        items = json.load(f)["items"]
    # A line break is laid out, not drawn: no font needs a glyph for it.
    return {ch for item in items for ch in item["key"] + item["value"] if ch != "\n"}


def country_characters() -> set[str]:
    with open(DATA / "countries.json", encoding="utf-8") as f:
        countries = json.load(f)["countries"]
    return {ch for country in countries for ch in country["name"]}


def cut(font: TTFont, characters: set[str], target: Path) -> None:
    missing = sorted(ch for ch in characters if ord(ch) not in font.getBestCmap())
    if missing:
        sys.exit(f"{target.name}: source font lacks {' '.join(f'U+{ord(c):04X}' for c in missing)}")
    options = subset.Options()
    # The renderer rasterises plain glyphs from the cmap: layout features and hinting only add weight.
    options.layout_features = []
    options.hinting = False
    options.desubroutinize = True
    options.notdef_outline = True
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.drop_tables += ["DSIG", "FFTM", "GDEF", "GPOS", "GSUB"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(ord(ch) for ch in characters))
    subsetter.subset(font)
    font.save(target)
    print(f"{target.name}: {len(characters)} characters, {target.stat().st_size} bytes")


def rename(font: TTFont, family: str, postscript: str) -> None:
    """Takes the reserved names out of a modified font, as its licence asks."""
    table = font["name"]
    for record in list(table.names):
        if record.nameID in (1, 4, 16, 18, 21):
            record.string = family
        elif record.nameID == 3:
            record.string = f"Oskerfell: {postscript}"
        elif record.nameID == 6:
            record.string = postscript
        elif record.nameID == 7:
            table.removeNames(nameID=7)


def open_font(path: Path) -> TTFont:
    return TTFont(path, recalcTimestamp=False)


def cjk_face(name: str) -> TTFont:
    collection = TTCollection(NOTO_CJK, recalcTimestamp=False)
    for face in collection.fonts:
        if face["name"].getDebugName(4) == name:
            return face
    sys.exit(f"{NOTO_CJK} has no face {name!r}")


def write_licences() -> None:
    body = OFL_BODY.read_text(encoding="utf-8")
    for file_name, header in LICENCE_HEADERS.items():
        (FONTS / file_name).write_text(header + LICENCE_GRANT + body, encoding="utf-8", newline="\n")


def write_name_characters() -> None:
    """Every shipped face's characters in common, as ranges of code points, one "XXXX-YYYY" a line."""
    common = None
    for path in sorted(FONTS.glob("*.[ot]tf")):
        drawn = set(open_font(path).getBestCmap())
        common = drawn if common is None else common & drawn
    lines, points = [], sorted(c for c in common if c >= 0x20)
    start = previous = points[0]
    for point in points[1:] + [None]:
        if point != previous + 1 if point is not None else True:
            lines.append(f"{start:04X}-{previous:04X}")
            start = point
        previous = point
    header = "# Made by tools/fonts/make_fonts.py: the characters every font of the game draws. Do not edit by hand.\n"
    NAME_CHARACTERS.write_text(header + "\n".join(lines) + "\n", encoding="utf-8", newline="\n")
    print(f"{NAME_CHARACTERS.name}: {len(points)} characters in {len(lines)} ranges")


def main() -> None:
    FONTS.mkdir(parents=True, exist_ok=True)
    always = PRINTABLE_ASCII | LATIN_1 | country_characters()

    punk_kid = open_font(LECKERLI)
    rename(punk_kid, "Punk Kid", "PunkKid-Regular")
    cut(punk_kid, always | characters_of("en"), FONTS / "punk kid.ttf")

    latin = set().union(*(characters_of(code) for code in LATIN_LANGUAGES))
    cut(open_font(NOTO_SANS), always | latin, FONTS / "NotoSansUI-Bold.ttf")

    for code, face_name in CJK_FACES.items():
        cut(cjk_face(face_name), always | characters_of(code), FONTS / f"NotoSansUI-Bold-{code}.otf")

    write_licences()
    write_name_characters()


if __name__ == "__main__":
    main()
