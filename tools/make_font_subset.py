#!/usr/bin/python3
"""Builds content/fonts/ToyworksSans.otf: the one UI font of the game, Latin and Simplified Chinese.

The full Noto Sans CJK face is about 16 MB and the window backend rasterises every glyph it is given into one atlas,
so the game ships a subset: printable ASCII, the punctuation and symbols its labels use, and every CJK character that
appears in the source code, the content files or the fixed list below. Run it again after adding Chinese text:

    /usr/bin/python3 tools/make_font_subset.py

It needs Debian's python3-fonttools and fonts-noto-cjk. Besides the font it writes content/fonts/codepoints.txt (the
code points actually present in the subset, which the backend hands to its font loader) and content/fonts/OFL.txt.
"""

import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE_FONT = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
SOURCE_FAMILY = "Noto Sans CJK SC"
LICENCE_SOURCE = "/usr/share/doc/fonts-noto-cjk/copyright"
OUT_DIR = os.path.join(ROOT, "content", "fonts")
OUT_FONT = os.path.join(OUT_DIR, "ToyworksSans.otf")
OUT_CODEPOINTS = os.path.join(OUT_DIR, "codepoints.txt")
OUT_LICENCE = os.path.join(OUT_DIR, "OFL.txt")

# Renamed because the subset is a Modified Version under the OFL; the family name must not pass it off as the original.
FAMILY = "Toyworks Sans"
POSTSCRIPT_NAME = "ToyworksSans-Regular"

# Texts the game shows that may not (yet) be written in the code or the content files.
GAME_TEXTS = [
    "你的钱不够!",
    "{0} 分钟体验",
    "% 解锁",
    "收集",
    "双倍收入",
    # Words every screen of a game like this needs; cheap to keep, and they spare a regeneration for each new label.
    "玩具工厂", "加载中", "设置", "音乐", "音效", "震动", "确定", "取消", "关闭", "返回", "继续", "开始",
    "升级", "解锁", "购买", "免费", "领取", "奖励", "礼物", "在线", "离线收益", "观看广告", "广告",
    "员工", "雇佣", "工人", "顾客", "速度", "容量", "价格", "收入", "售价", "等级", "已满级", "最大",
    "宠物", "皮肤", "商店", "独家", "已拥有", "装备", "使用中", "工厂", "选择", "即将推出",
    "秒", "分钟", "小时", "天", "倍", "提示", "评分", "喜欢这个游戏吗", "稍后", "通知", "网络连接",
    "没有网络", "请检查您的网络", "重试", "咖啡", "胡萝卜", "包装", "货架", "机器", "街机", "滑板",
    "加速", "生产", "效率", "手", "数量", "新", "完成", "任务", "教程", "点击", "这里", "拿起", "放下",
]

# Latin-1 and typographic marks used by labels: ellipsis, multiplication sign, bullet, currency, arrows, stars.
EXTRA_SYMBOLS = (
    "…×•¥€£¢©®°±·÷–—‘’“”‹›«»→←↑↓★☆✓♪♫№™"
    # Full-width punctuation of Chinese text.
    "，。、！？：；（）【】《》〈〉「」『』～—・￥％＋－＝"
)

CJK_RANGES = (
    (0x2E80, 0x2FDF),   # radicals
    (0x3000, 0x303F),   # CJK symbols and punctuation
    (0x3040, 0x30FF),   # kana
    (0x3400, 0x4DBF),   # extension A
    (0x4E00, 0x9FFF),   # unified ideographs
    (0xF900, 0xFAFF),   # compatibility ideographs
    (0xFF00, 0xFFEF),   # half- and full-width forms
)


def is_cjk(ch):
    cp = ord(ch)
    for lo, hi in CJK_RANGES:
        if lo <= cp <= hi:
            return True
    return False


def collect_from_tree(folder, suffix):
    found = set()
    base = os.path.join(ROOT, folder)
    for dirpath, dirnames, filenames in os.walk(base):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for name in filenames:
            if not name.endswith(suffix):
                continue
            with open(os.path.join(dirpath, name), encoding="utf-8", errors="replace") as f:
                for ch in f.read():
                    if is_cjk(ch):
                        found.add(ch)
    return found


def wanted_codepoints():
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars.update(EXTRA_SYMBOLS)
    for text in GAME_TEXTS:
        chars.update(text)
    chars.update(collect_from_tree("src", ".cs"))
    chars.update(collect_from_tree("content", ".json"))
    return sorted(ord(c) for c in chars)


def source_face_index():
    for index in range(16):
        try:
            font = TTFont(SOURCE_FONT, fontNumber=index, lazy=True)
        except Exception:
            break
        if font["name"].getDebugName(1) == SOURCE_FAMILY:
            return index
    sys.exit(f"{SOURCE_FONT} has no face named '{SOURCE_FAMILY}'; is fonts-noto-cjk installed?")


def rename(font):
    name = font["name"]
    for record in list(name.names):
        if record.nameID in (1, 4, 16):
            record.string = FAMILY
        elif record.nameID == 6:
            record.string = POSTSCRIPT_NAME
        elif record.nameID == 3:
            record.string = POSTSCRIPT_NAME + ";subset of " + SOURCE_FAMILY
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [POSTSCRIPT_NAME]
        top = cff.topDictIndex[0]
        for attr in ("FullName", "FamilyName"):
            if hasattr(top, attr):
                setattr(top, attr, FAMILY)


def write_licence(copyright_line):
    with open(LICENCE_SOURCE, encoding="utf-8") as f:
        text = f.read()
    start = text.find("License: SIL-1.1\n -----")
    if start < 0:
        sys.exit(f"Could not find the SIL Open Font License text in {LICENCE_SOURCE}.")
    body = []
    for line in text[start:].splitlines()[1:]:
        if line and not line.startswith(" "):
            break
        line = line[1:] if line.startswith(" ") else line
        body.append("" if line == "." else line)
    with open(OUT_LICENCE, "w", encoding="utf-8") as f:
        f.write(f"{copyright_line}\n")
        f.write(f"Toyworks Sans is a subset of {SOURCE_FAMILY} (Noto is a trademark of Google Inc.).\n\n")
        f.write("\n".join(body).rstrip() + "\n")


def main():
    os.makedirs(OUT_DIR, exist_ok=True)
    wanted = wanted_codepoints()
    face = source_face_index()

    options = subset.Options()
    options.layout_features = ["kern", "liga", "locl"]
    options.name_IDs = ["*"]
    options.name_languages = [0x409]
    options.hinting = False
    # stb_truetype (the rasteriser behind the backend) follows subroutines correctly but flat charstrings are simpler
    # for it and cost little at this glyph count.
    options.desubroutinize = True
    options.notdef_outline = True
    options.drop_tables += ["VORG", "vhea", "vmtx", "BASE"]
    options.font_number = face

    font = subset.load_font(SOURCE_FONT, options, dontLoadGlyphNames=True)
    copyright_line = font["name"].getDebugName(0) or "© 2014-2021 Adobe (http://www.adobe.com/)."
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=wanted)
    subsetter.subset(font)
    rename(font)
    subset.save_font(font, OUT_FONT, options)

    present = sorted(TTFont(OUT_FONT).getBestCmap().keys())
    missing = sorted(set(wanted) - set(present))
    with open(OUT_CODEPOINTS, "w", encoding="utf-8") as f:
        f.write("# Code points present in ToyworksSans.otf, one decimal number a line; written by tools/make_font_subset.py.\n")
        for cp in present:
            f.write(f"{cp}\n")
    write_licence(copyright_line)

    cjk = sum(1 for cp in present if is_cjk(chr(cp)))
    size = os.path.getsize(OUT_FONT)
    print(f"{OUT_FONT}: {len(present)} code points ({cjk} CJK), {size / 1024:.0f} KiB")
    if missing:
        print("Not in the source font, left out: " + " ".join(f"U+{cp:04X}" for cp in missing))


if __name__ == "__main__":
    main()
