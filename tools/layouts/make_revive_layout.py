#!/usr/bin/env python3
"""Writes the revive dialog's layout (assets/Prefabs/UI/MessageBoxUI.yaml).

A light panel over a dim backdrop: the title ribbon across its top edge, the best and current
scores, the new-record or distance-to-best line, the count-down disc (a ring that empties like a
clock hand around the revive button), the hint lines, the revive button (items) or the video
button, and the give-up button. Run this after changing a position or a size and commit the YAML."""
import os

from layout_parts import dim_backdrop, indent, localized_text, q

HERE = os.path.dirname(__file__)
UI = os.path.join(HERE, "..", "..", "assets", "Prefabs", "UI")

SLATE = "#2B2F4A"
MUTED = "#6B7096"
CORAL = "#FF6B6B"
GOLD_TEXT = "#E39B00"
PANEL = (600, 900)


def text(name, pos, size, font_size, color, content="", alignment=None, shadow=None, kind="Text"):
    align_part = f", Alignment: {alignment}" if alignment else ""
    shadow_part = f", ShadowColor: \"{shadow}\"" if shadow else ""
    return f"""- name: {name}
  pos: {q(pos)}
  size: {q(size)}
  components:
    - {kind}: {{Content: "{content}", FontSize: {font_size}, Font: mljxx, Color: "{color}"{align_part}{shadow_part}}}"""


def image(name, pos, size, sprite, extra="", raycast=False):
    ray = "" if raycast else ", RaycastTarget: false"
    return f"""- name: {name}
  pos: {q(pos)}
  size: {q(size)}
  components:
    - Image: {{Sprite: {sprite}{ray}{extra}}}"""


def pill(name, pos, size, sprite, children, scale=None):
    """A pill button (9-sliced, so never drawn below its 94-unit insets: scale it to make it smaller)."""
    scale_part = f"\n  scale: {scale:g}" if scale else ""
    return f"""- name: {name}
  pos: {q(pos)}
  size: {q(size)}{scale_part}
  components:
    - Image: {{Sprite: {sprite}, Type: Sliced}}
    - UIButton
  children:
{indent(children, 4)}"""


def scores():
    return f"""- name: HighScoreObj
  pos: [0, 330]
  size: [520, 130]
  components:
    - Image: {{Sprite: panel_inset, Type: Sliced, RaycastTarget: false}}
  children:
{indent(localized_text("BestLabel", (-130, 32), (240, 40), 121, 26, MUTED), 4)}
{indent(text("HighScoreNum", (-130, -16), (240, 64), 50, SLATE, "0"), 4)}
{indent(image("Divider", (0, 0), (2, 90), "pixel_white", ', Color: "#C9CFEA"'), 4)}
{indent(localized_text("ScoreLabel", (130, 32), (240, 40), 142, 26, MUTED), 4)}
{indent(text("CurrentScoreNum", (130, -16), (240, 64), 50, SLATE, "0"), 4)}"""


def record_lines():
    return f"""- name: NewRecordObj
  active: false
  pos: [0, 222]
  size: [520, 60]
  children:
{indent(image("StarLeft", (-112, 2), (44, 44), "icon_star", ", PreserveAspect: true"), 4)}
{indent(localized_text("NewRecordText", (0, 0), (240, 56), 144, 38, GOLD_TEXT), 4)}
{indent(image("StarRight", (112, 2), (44, 44), "icon_star", ", PreserveAspect: true"), 4)}
- name: CatchRecordObj
  pos: [0, 222]
  size: [520, 60]
  children:
{indent(localized_text("CatchRecordLabel", (-115, 0), (330, 50), 171, 30, SLATE, alignment="MiddleRight", extra_en=26), 4)}
{indent(text("CatchRecordProgress", (125, 0), (150, 60), 42, CORAL, "0%", alignment="MiddleLeft"), 4)}"""


def count_down():
    button = f"""- name: PlayAdsBtn
  size: [176, 185]
  components:
    - Image: {{Sprite: btn_round_mint, PreserveAspect: true}}
    - UIButton"""
    return f"""- name: PlayAdsObj
  pos: [0, 40]
  size: [260, 260]
  children:
    - name: PlayAds
      size: [260, 260]
      children:
{indent(image("Shadow", (0, -8), (280, 280), "ring_shadow", ', Color: "#2B2F4A59"'), 8)}
{indent(image("Track", (0, 0), (250, 250), "countdown_track"), 8)}
        - name: CountDown
          size: [250, 250]
          components:
            - Image: {{Sprite: countdown_ring, Type: Filled, FillMethod: Radial360, FillClockwise: false, RaycastTarget: false}}
{indent(button, 8)}
{indent(text("CountDownTxt", (0, 6), (160, 120), 92, "#FFFFFF", "5", shadow="#1E7A5399"), 8)}"""


def buttons():
    revive = "\n".join([
        localized_text("Label", (-48, 4), (200, 60), 172, 40, "#FFFFFF", shadow="#1E7A5399", extra_en=34),
        image("Heart", (78, 4), (48, 48), "icon_heart", ", PreserveAspect: true"),
        text("ConsumeItemCount", (140, 4), (72, 60), 40, "#FFFFFF", "1", alignment="MiddleLeft", shadow="#1E7A5399", kind="UIText"),
    ])
    video = "\n".join([
        image("Icon", (-112, 4), (54, 54), "icon_play", ", PreserveAspect: true"),
        localized_text("VideoBtnTxt", (34, 4), (260, 60), 173, 38, "#FFFFFF", shadow="#A0660099", extra_en=34),
    ])
    give_up = localized_text("Label", (0, 4), (240, 60), 174, 38, "#FFFFFF", shadow="#A8363699", extra_en=34)
    return "\n".join([
        text("HintTxt1", (0, -140), (540, 44), 28, SLATE),
        text("HintTxt2", (0, -182), (540, 44), 28, MUTED),
        pill("NextBtn", (0, -272), (380, 104), "btn_pill_mint", revive),
        pill("VideoBtn", (0, -214), (420, 110), "btn_pill_gold", video),
        pill("NextBtn1", (0, -378), (260, 96), "btn_pill_coral", give_up, scale=0.8),
    ])


def dialog():
    title = localized_text("NewRecordTxt", (0, 6), (380, 70), 170, 44, "#FFFFFF", shadow="#A0660099", extra_en=40)
    root = "\n".join([
        f"""- name: Panel
  anchors: stretch
  components:
    - Image: {{Sprite: panel, Type: Sliced}}""",
        f"""- name: NewRecord
  anchors: top
  size: [460, 108]
  components:
    - Image: {{Sprite: ribbon_gold, Type: Sliced, RaycastTarget: false}}
  children:
{indent(title, 4)}""",
        scores(),
        record_lines(),
        count_down(),
        buttons(),
    ])
    return f"""# MessageBoxUI: the revive dialog. Written by tools/layouts/make_revive_layout.py.
name: MessageBoxUI
anchors: stretch
children:
{indent(dim_backdrop(), 2)}
  - name: Root
    pos: [0, 10]
    size: {q(PANEL)}
    children:
{indent(root, 6)}
"""


if __name__ == "__main__":
    with open(os.path.join(UI, "MessageBoxUI.yaml"), "w", encoding="utf-8") as f:
        f.write(dialog())
