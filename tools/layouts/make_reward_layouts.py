#!/usr/bin/env python3
"""Writes the layouts of the sign-in, online-gift and next-day gift pop-ups (assets/Prefabs/UI/).

The three share one look: a dim backdrop that closes the pop-up, a light box with a title ribbon and
a small close button in its corner. The sign-in calendar gets one day cell per row of the sign-in
table (content/tables/SignData.tsv), three to a row.
"""
import os

from layout_parts import indent, q

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
UI = os.path.join(ROOT, "assets", "Prefabs", "UI")

BACKDROP = '"#05061AA6"'
SLATE = '"#2B2F4A"'


def sign_days():
    with open(os.path.join(ROOT, "content", "tables", "SignData.tsv"), encoding="utf-8") as f:
        rows = [line for line in f if line.strip() and not line.startswith("#")]
    return len(rows) - 1


def backdrop(name):
    return f"""- name: {name}
  anchors: stretch
  components:
    - Image: {{Sprite: pixel_white, Color: {BACKDROP}, FillsLetterbox: true}}
    - UIButton"""


RIBBON_SHADOW = {"ribbon_gold": "#9A5F0ACC", "ribbon_sky": "#1E4F9ACC"}


def title(ribbon, key=None, width=440):
    """The ribbon over the box's top edge and the title text on it (children of the box)."""
    shadow = RIBBON_SHADOW[ribbon]
    local = ""
    if key:
        local = f"\n    - LocalizationLanguage: {{key: \"{key}\", ChineseInfo: {{fontName: mljxx, fontSize: 42}}, EnglishInfo: {{fontName: mljxx, fontSize: 40}}, DEInfo: {{fontName: mljxx, fontSize: 36}}}}"
    return f"""- name: TitleBG
  anchors: top
  pos: [0, 14]
  size: [{width}, 100]
  components:
    - Image: {{Sprite: {ribbon}, Type: Sliced, RaycastTarget: false}}
- name: Title
  anchors: top
  pos: [0, 22]
  size: [{width - 100}, 64]
  components:
    - Text: {{Content: "", FontSize: 42, Font: mljxx, Color: "#FFFFFF", ShadowColor: "{shadow}", BestFit: true, MinFontSize: 26}}{local}"""


def close_x(name):
    return f"""- name: {name}
  anchors: top-right
  pos: [-6, -6]
  size: [76, 80]
  components:
    - Image: {{Sprite: btn_round_coral, PreserveAspect: true}}
    - UIButton
  children:
    - name: Icon
      size: [40, 40]
      components:
        - Image: {{Sprite: icon_close, RaycastTarget: false, PreserveAspect: true}}"""


def pill(name, pos, size, sprite, text_name, key=None, shadow="#1E7A5399", icon=None, active=True):
    local = ""
    if key:
        local = f"\n        - LocalizationLanguage: {{key: \"{key}\", ChineseInfo: {{fontName: mljxx, fontSize: 36}}, EnglishInfo: {{fontName: mljxx, fontSize: 34}}, DEInfo: {{fontName: mljxx, fontSize: 30}}}}"
    text_pos = "[0, 3]"
    text_size = "[-24, 0]"
    icon_part = ""
    if icon:
        text_pos = "[24, 3]"
        text_size = "[-84, 0]"
        icon_part = f"""
    - name: Icon
      anchors: left
      pos: [44, 3]
      size: [40, 40]
      components:
        - Image: {{Sprite: {icon}, RaycastTarget: false, PreserveAspect: true}}"""
    state = "" if active else "\n  active: false"
    return f"""- name: {name}{state}
  pos: {q(pos)}
  size: {q(size)}
  components:
    - Image: {{Sprite: {sprite}, Type: Sliced}}
    - UIButton
  children:{icon_part}
    - name: {text_name}
      anchors: stretch
      pos: {text_pos}
      size: {text_size}
      components:
        - Text: {{Content: "", FontSize: 36, Font: mljxx, Color: "#FFFFFF", ShadowColor: "{shadow}", BestFit: true, MinFontSize: 22}}{local}"""


def glow(name, pos, size, color, pulse=True):
    tween = ""
    if pulse:
        tween = "\n    - TweenScale: {TweenWhen: OnEnable, Original: [0.9, 0.9, 1], End: [1.08, 1.08, 1], Duration: 1.1, EaseType: InOutSine, IsLoop: true, LoopType: Yoyo}"
    return f"""- name: {name}
  pos: {q(pos)}
  size: {q(size)}
  components:
    - Image: {{Sprite: fx_glow, Color: "{color}", RaycastTarget: false, Blend: Additive}}{tween}"""


def write(name, text):
    with open(os.path.join(UI, name + ".yaml"), "w", encoding="utf-8") as f:
        f.write(text)


# ---------------- sign-in ----------------

CELL_W, CELL_H = 176, 228
PITCH_X, PITCH_Y = 190, 244


def sign_cell(day, pos):
    # The binder reaches the cells' parts through the first; the others need names of their own.
    name = "SignItem" if day == 1 else f"SignItem{day}"
    return f"""- name: {name}
  pos: {q(pos)}
  size: [{CELL_W}, {CELL_H}]
  children:
    - name: bg_light
      active: false
      size: [{CELL_W + 90}, {CELL_H + 90}]
      components:
        - Image: {{Sprite: fx_glow, Color: "#FFC83DE6", Blend: Additive}}
        - UIButton
        - TweenScale: {{TweenWhen: OnEnable, Original: [0.94, 0.94, 1], End: [1.06, 1.06, 1], Duration: 0.9, EaseType: InOutSine, IsLoop: true, LoopType: Yoyo}}
    - name: bg_disable
      anchors: stretch
      components:
        - Image: {{Sprite: panel_inset, Type: Sliced, RaycastTarget: false}}
    - name: bg_enable
      anchors: stretch
      components:
        - Image: {{Sprite: sign_card_on, Type: Sliced, RaycastTarget: false, Enabled: false}}
    - name: Text_day
      anchors: top
      pos: [0, -30]
      size: [{CELL_W - 16}, 40]
      components:
        - Text: {{Content: "", FontSize: 28, Font: mljxx, Color: {SLATE}, BestFit: true, MinFontSize: 18}}
    - name: icon
      pos: [0, 4]
      size: [64, 64]
      scale: 1.35
      components:
        - Image: {{RaycastTarget: false, PreserveAspect: true}}
    - name: Text_num
      anchors: bottom
      pos: [0, 30]
      size: [{CELL_W - 16}, 40]
      components:
        - Text: {{Content: "", FontSize: 32, Font: mljxx, Color: "#C27C0E"}}
    - name: fg
      active: false
      anchors: stretch
      components:
        - Image: {{Sprite: panel_inset, Type: Sliced, Color: "#1E215070", RaycastTarget: false}}
      children:
        - name: Check
          pos: [0, -6]
          size: [76, 76]
          components:
            - Image: {{Sprite: badge_check, RaycastTarget: false}}"""


def sign_ui():
    days = sign_days()
    cols = 3
    rows = (days + cols - 1) // cols
    cells = []
    for d in range(days):
        r, c = divmod(d, cols)
        in_row = min(cols, days - r * cols)
        x = (c - (in_row - 1) / 2) * PITCH_X
        y = ((rows - 1) / 2 - r) * PITCH_Y
        cells.append(sign_cell(d + 1, (round(x, 1), round(y, 1))))
    grid_h = rows * PITCH_Y
    box_h = grid_h + 330
    grid_y = box_h / 2 - 120 - grid_h / 2
    buttons_y = -box_h / 2 + 86
    text = f"""# SignUI: the daily sign-in calendar on the Top canvas. Written by tools/layouts/make_reward_layouts.py.
# One day cell per row of the sign-in table; today's claim glows and is drawn over its neighbours, the
# days received carry a check. The backdrop and the corner button close it; OK claims, Double (shown
# while rewarded videos are on) claims twice after a video. Cancel is never shown.
name: SignUI
anchors: stretch
children:
{indent(backdrop("bg"), 2)}
  - name: boxbg
    pos: [0, 10]
    size: [640, {box_h:g}]
    components:
      - Image: {{Sprite: panel, Type: Sliced}}
    children:
{indent(title("ribbon_gold"), 6)}
      - name: parent_signitem
        pos: [0, {grid_y:g}]
        size: [{cols * PITCH_X}, {grid_h}]
        children:
{indent(chr(10).join(cells), 10)}
{indent(pill("Cancel", (0, buttons_y), (240, 96), "btn_pill_coral", "CancelTxt", shadow="#A0303099", active=False), 6)}
{indent(pill("OK", (-136, buttons_y), (240, 96), "lan", "CancelTxt", shadow="#1E4F9A99"), 6)}
{indent(pill("Double", (136, buttons_y), (240, 96), "btn_pill_gold", "CancelTxt", shadow="#A0642099", icon="icon_play"), 6)}
{indent(close_x("Close"), 6)}
"""
    write("SignUI", text)


# ---------------- online gift ----------------

def gift_cell(active):
    state = "" if active else "\n  active: false"
    return f"""- name: OnlineGiftItem{state}
  size: [140, 164]
  children:
    - name: ItemBG
      anchors: stretch
      components:
        - Image: {{Sprite: panel_inset, Type: Sliced, RaycastTarget: false}}
    - name: Icon
      pos: [0, 14]
      size: [64, 64]
      scale: 1.3
      components:
        - Image: {{RaycastTarget: false, PreserveAspect: true}}
    - name: Num
      anchors: bottom
      pos: [0, 26]
      size: [124, 40]
      components:
        - Text: {{Content: "", FontSize: 32, Font: mljxx, Color: "#C27C0E"}}"""


def scroll_view(content_children, y, width=540, height=176):
    return f"""- name: Scroll View
  pos: [0, {y}]
  size: [{width}, {height}]
  components:
    - ScrollView: {{Content: {{ref: "root/Scroll View/Viewport/Content"}}, Viewport: {{ref: "root/Scroll View/Viewport"}}, Vertical: false, MovementType: Clamped}}
  children:
    - name: Viewport
      anchors: stretch
      components:
        - Image: {{Color: "#FFFFFF00"}}
        - RectMask
      children:
        - name: Content
          anchors: stretch
          components:
            - HorizontalLayoutGroup: {{Spacing: 20, ChildAlignment: MiddleCenter}}
          children:
{indent(content_children, 12)}"""


def gift_ui():
    text = f"""# GiftUI: the online gift on the Top canvas. Written by tools/layouts/make_reward_layouts.py.
# The item cells are copies of the hidden template in the scroll view, laid side by side. Confirm stands
# at (-103, -156) beside Double, or alone at (0, -156) when rewarded videos are off. The backdrop and
# the corner button close it.
name: GiftUI
anchors: stretch
children:
{indent(backdrop("Close"), 2)}
  - name: root
    pos: [0, 20]
    size: [600, 500]
    components:
      - Image: {{Sprite: panel, Type: Sliced}}
    children:
{indent(title("ribbon_sky"), 6)}
{indent(glow("Light", (0, 60), (520, 300), "#FFC83D66"), 6)}
{indent(scroll_view(gift_cell(False), 64), 6)}
      - name: Desc
        pos: [0, -62]
        size: [520, 72]
        components:
          - Text: {{Content: "", FontSize: 30, Color: {SLATE}, BestFit: true, MinFontSize: 20}}
{indent(pill("Confirm", (-103, -156), (196, 96), "btn_pill_mint", "Text"), 6)}
{indent(pill("Double", (103, -156), (196, 96), "btn_pill_gold", "Text", key="151", shadow="#A0642099", icon="icon_play"), 6)}
{indent(close_x("CloseX"), 6)}
"""
    write("GiftUI", text)


# ---------------- next-day gift ----------------

def next_day_ui():
    cell = """- name: OnlineGiftItem
  size: [176, 176]
  children:
    - name: Icon
      size: [112, 112]
      scale: 1.4
      components:
        - Image: {RaycastTarget: false, PreserveAspect: true}
    - name: Num
      anchors: bottom
      pos: [0, 10]
      size: [160, 40]
      components:
        - Text: {Content: "", FontSize: 32, Font: mljxx, Color: "#C27C0E"}"""
    text = f"""# NextDayGiftUI: the next-day gift on the Top canvas. Written by tools/layouts/make_reward_layouts.py.
# One gift cell (the next-day pack's picture) over a breathing glow, the count-down or "ready" line,
# and the confirm button. The backdrop and the corner button close it.
name: NextDayGiftUI
anchors: stretch
children:
{indent(backdrop("Close"), 2)}
  - name: root
    pos: [0, 20]
    size: [600, 580]
    components:
      - Image: {{Sprite: panel, Type: Sliced}}
    children:
{indent(title("ribbon_gold", key="231"), 6)}
{indent(glow("Light", (0, 66), (380, 380), "#FFC83DB0"), 6)}
{indent(scroll_view(cell, 66, width=300, height=220), 6)}
      - name: Desc
        pos: [0, -96]
        size: [520, 72]
        components:
          - Text: {{Content: "", FontSize: 30, Color: {SLATE}, BestFit: true, MinFontSize: 20}}
{indent(pill("Confirm", (0, -196), (280, 96), "btn_pill_mint", "Text", key="70"), 6)}
{indent(close_x("CloseX"), 6)}
"""
    write("NextDayGiftUI", text)


if __name__ == "__main__":
    sign_ui()
    gift_ui()
    next_day_ui()
