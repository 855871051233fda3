#!/usr/bin/env python3
"""Writes the result screen's layout (assets/Prefabs/UI/GameOverUINewUI.yaml).

The three statistics rows share one shape and the tools row its round buttons, so they are written
here. Run this after changing a position or a size and commit the YAML it writes."""
import os

from layout_parts import coin_counter, indent, round_button

HERE = os.path.dirname(__file__)
UI = os.path.join(HERE, "..", "..", "assets", "Prefabs", "UI")

# The tools row's two places: under the ad frame, and lower room given back without it (its bottom edge).
TOOLS_WITH_AD, TOOLS_WITHOUT_AD = 55, 141


def loc(key, zh, en, de, font="mljxx", kind=None):
    kind_part = f", type: {kind}" if kind else ""
    return (f'- LocalizationLanguage: {{key: "{key}"{kind_part}, ChineseInfo: {{fontName: {font}, fontSize: {zh}}}, '
            f'EnglishInfo: {{fontName: {font}, fontSize: {en}}}, DEInfo: {{fontName: {font}, fontSize: {de}}}}}')


def row(name, y, icon, title_key):
    """A statistics row: icon, label, count, NEW badge, coin value and a small coin."""
    base = f"Root/Center/{name}"
    return f"""- name: {name}
  pos: [0, {y}]
  size: [580, 72]
  components:
    - Image: {{Sprite: panel_inset, Type: Sliced, RaycastTarget: false}}
    - SettlementItem: {{titleTxt: {{ref: {base}/Title}}, numTxt: {{ref: {base}/Num}}, settlementNumTxt: {{ref: {base}/Coins}}, newImage: {{ref: {base}/New}}}}
  children:
    - name: Icon
      pos: [-252, 0]
      size: [50, 50]
      components:
        - Image: {{Sprite: {icon}, RaycastTarget: false, PreserveAspect: true}}
    - name: Title
      pos: [-118, 0]
      size: [200, 44]
      components:
        - UIText: {{Content: "", FontSize: 28, Font: mljxx, Color: "#3A3F63", Alignment: MiddleLeft, BestFit: true, MinFontSize: 18}}
        {loc(title_key, 28, 25, 24, kind="UIText")}
    - name: Num
      pos: [40, 0]
      size: [110, 50]
      components:
        - UIText: {{Content: "0", FontSize: 38, Font: mljxx, Color: "#2B2F4A"}}
    - name: New
      active: false
      pos: [122, 12]
      size: [76, 36]
      rotation: 8
      components:
        - Image: {{Sprite: tag_coral, Type: Sliced, RaycastTarget: false}}
      children:
        - name: Text
          anchors: stretch
          pos: [0, 1]
          components:
            - Text: {{Content: "NEW", FontSize: 21, Font: mljxx, Color: "#FFFFFF"}}
    - name: Coins
      pos: [186, 0]
      size: [116, 46]
      components:
        - UIText: {{Content: "0", FontSize: 32, Font: mljxx, Color: "#E0780F", Alignment: MiddleRight}}
    - name: CoinIcon
      pos: [264, 0]
      size: [40, 40]
      components:
        - Image: {{Sprite: icon_coin, RaycastTarget: false, PreserveAspect: true}}"""


def label(name, pos, key, align, size=30, sizes=(28, 28)):
    """A slate label on the panel: its text by id, aligned to one side of a 220 × 50 box."""
    return f"""- name: {name}
  pos: [{pos[0]}, {pos[1]}]
  size: [220, 50]
  components:
    - Text: {{Content: "", FontSize: {size}, Font: mljxx, Color: "#3A3F63", Alignment: {align}, BestFit: true, MinFontSize: 18}}
    {loc(key, size, *sizes)}"""


def pill_button(name, pos, size, sprite, icon, text_key, shadow, active=True):
    """A pill button with an icon on its left and a label (text id) beside it."""
    state = "" if active else "\n  active: false"
    w, h = size
    return f"""- name: {name}{state}
  pos: [{pos[0]}, {pos[1]}]
  size: [{w}, {h}]
  components:
    - Image: {{Sprite: {sprite}, Type: Sliced}}
    - UIButton
  children:
    - name: Icon
      pos: [{-w / 2 + 50:g}, 3]
      size: [52, 52]
      components:
        - Image: {{Sprite: {icon}, RaycastTarget: false, PreserveAspect: true}}
    - name: Text
      pos: [28, 3]
      size: [{w - 110}, 60]
      components:
        - Text: {{Content: "", FontSize: 34, Font: mljxx, Color: "#FFFFFF", ShadowColor: "{shadow}", BestFit: true, MinFontSize: 20}}
        {loc(text_key, 34, 30, 30)}"""


def top():
    return f"""- name: TopObj
  anchors: top
  pos: [0, -250]
  size: [600, 280]
  children:
    - name: Glow
      pos: [0, 16]
      size: [520, 300]
      components:
        - Image: {{Sprite: fx_glow, Color: "#FFC83D3A", RaycastTarget: false, Blend: Additive}}
    - name: ScoreLabel
      pos: [0, 100]
      size: [400, 44]
      components:
        - Text: {{Content: "", FontSize: 32, Font: mljxx, Color: "#C9CEF5"}}
        {loc(142, 32, 32, 32)}
    - name: ScoreText
      pos: [0, 22]
      size: [560, 124]
      components:
        - Text: {{Content: "0", FontSize: 112, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#05061A99", ShadowOffset: [0, -4], BestFit: true, MinFontSize: 60}}
    - name: Star
      pos: [-104, -82]
      size: [44, 44]
      components:
        - Image: {{Sprite: icon_star, RaycastTarget: false, PreserveAspect: true}}
    - name: BestLabel
      pos: [-40, -82]
      size: [112, 44]
      components:
        - Text: {{Content: "", FontSize: 30, Font: mljxx, Color: "#FFC83D", Alignment: MiddleRight, BestFit: true, MinFontSize: 18}}
        {loc(121, 30, 30, 26)}
    - name: MaxScoreText
      pos: [96, -82]
      size: [140, 48]
      components:
        - Text: {{Content: "0", FontSize: 38, Font: mljxx, Color: "#FFFFFF", Alignment: MiddleLeft, ShadowColor: "#05061A99"}}
- name: newRecord
  active: false
  anchors: top
  pos: [172, -150]
  size: [196, 72]
  rotation: 12
  components:
    - Image: {{Sprite: ribbon_gold, Type: Sliced, RaycastTarget: false}}
  children:
    - name: Text
      anchors: stretch
      pos: [0, 5]
      size: [-50, 0]
      components:
        - Text: {{Content: "", FontSize: 30, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#B0600099", BestFit: true, MinFontSize: 16}}
        {loc(144, 30, 26, 22)}"""


def center():
    rows = "\n".join([row("MergeItem", 110, "color_3_1", 145), row("MaxCombo", 30, "icon_bolt", 146), row("MultiLine", -50, "icon_lines", 147)])
    return f"""- name: Center
  pos: [0, 25]
  size: [640, 470]
  components:
    - Image: {{Sprite: panel, Type: Sliced, RaycastTarget: false}}
  children:
{indent(label("DesLeft", (-158, 186), 148, "MiddleRight"), 4)}
    - name: Des
      pos: [0, 188]
      size: [120, 60]
      components:
        - UIText: {{Content: "10%", FontSize: 46, Font: mljxx, Color: "#E0780F", BestFit: true, MinFontSize: 30}}
{indent(label("DesRight", (158, 186), 149, "MiddleLeft"), 4)}
{indent(rows, 4)}
    - name: Balance
      pos: [0, -140]
      size: [580, 80]
      children:
{indent(label("Label", (-180, 0), 150, "MiddleRight", size=32, sizes=(30, 30)), 8)}
        - name: TotalGlodNum
          pos: [96, 0]
          size: [170, 66]
          components:
            - UIText: {{Content: "+0", FontSize: 54, Font: mljxx, Color: "#E0780F", Alignment: MiddleLeft}}
          children:
            - name: GoldIcon
              anchors: left
              pos: [-32, 0]
              size: [54, 54]
              components:
                - Image: {{Sprite: icon_coin, RaycastTarget: false, PreserveAspect: true}}
              children:
                - name: FlyObj
                  size: [10, 10]
{indent(pill_button("DoubleBtn", (0, -236), (300, 96), "btn_pill_gold", "icon_video", 151, "#B0600099", active=False), 4)}"""


def bottom():
    buttons = "\n".join([
        round_button("NoadBtn", (-306, 0), "btn_round_coral", "icon_noad", active=False),
        round_button("HomeBtn", (-200, 0), "btn_round_sky", "icon_home"),
        pill_button("ReplayBtn", (0, 0), (250, 100), "btn_pill_mint", "icon_play", 152, "#1E7A5399"),
        round_button("ShareBtn", (180, 0), "btn_round_sky", "icon_share", components=["AwardTipAnimator"]),
        round_button("RateUsBtn", (296, 0), "btn_round_coral", "icon_star"),
    ])
    return f"""{coin_counter("Root/ResBar")}
- name: ADFrame
  anchors: bottom
  pos: [0, 288]
  size: [640, 180]
  components:
    - Image: {{Sprite: panel_dark, Type: Sliced, RaycastTarget: false}}
  children:
    - name: top_left
      anchors: top-left
      size: [4, 4]
    - name: bottome_right
      anchors: bottom-right
      size: [4, 4]
- name: ToolsBtn
  anchors: bottom
  pivot: [0.5, 0]
  pos: [0, {TOOLS_WITHOUT_AD}]
  size: [720, 130]
  children:
{indent(buttons, 4)}"""


def result():
    text = f"""# GameOverUINewUI: the result screen on the Middle canvas, over the finished board. Written by
# tools/layouts/make_result_layout.py. The score and the mode's best stand at the top (a tilted badge
# and the new-best fireworks for a new best); the panel holds the percentage, the three statistics rows
# (count, NEW badge, coins) and the coin total, from whose coin icon the coins fly; the double offer
# hangs on the panel's lower edge. Below, the native-ad frame between its two markers, and the tools
# row, which sits at (0, {TOOLS_WITH_AD}) under the frame or at (0, {TOOLS_WITHOUT_AD}) without it (its pivot is its bottom
# edge). The screen's own coin counter lies under the coin bar. The no-ads button stays hidden:
# nothing in the game removes ads through it.
name: GameOverUINewUI
anchors: stretch
children:
  - name: BG
    anchors: stretch
    components:
      - Image: {{Sprite: pixel_white, Color: "#0A0C28EE", FillsLetterbox: true}}
  - name: Root
    anchors: stretch
    children:
{indent(top(), 6)}
{indent(center(), 6)}
{indent(bottom(), 6)}
"""
    with open(os.path.join(UI, "GameOverUINewUI.yaml"), "w", encoding="utf-8") as f:
        f.write(text)


if __name__ == "__main__":
    result()
