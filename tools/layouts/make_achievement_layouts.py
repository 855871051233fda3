#!/usr/bin/env python3
"""Writes the achievements screen's layout (assets/Prefabs/UI/AchievementUI.yaml) and the completion
toast's (assets/Prefabs/UI/AchieveTipUI.yaml).

The screen: the coin counter under the coin bar, the close button, the title, the bar of completed
achievements with its milestone marker (the screen copies it for every milestone and places the
copies by code along the bar's 450 units), the toggle, the recycling list with its row template,
its scroll bar and the button back to the top, and the native-ad row below the list. Run this after
changing a position or a size and commit the YAML it writes."""
import os

from layout_parts import coin_counter, indent, q, round_button

HERE = os.path.dirname(__file__)
UI = os.path.join(HERE, "..", "..", "assets", "Prefabs", "UI")

ind = indent

# The bar of completed achievements: the markers stand at their share of BAR_W, centred on the bar.
BAR_W, BAR_H = 450, 24
BAR_POS = (40, -345)

# The list: its height without the native ad (the ad takes LIST_H - LIST_H_AD of it when it shows).
LIST_TOP = -480
LIST_W, LIST_H, LIST_H_AD = 660, 679, 563
ROW_W, ROW_H, ROW_GAP = 640, 150, 12
ROWS_MADE = 6  # the visible lines and one more, so that a line scrolling in is ready
AD_H = LIST_H - LIST_H_AD

WHITE_TEXT = 'Color: "#FFFFFF", ShadowColor: "#0E1030CC"'


def marker():
    """The milestone marker template: its tick on the bar, the disc with the gift above it, the marks."""
    return f"""- name: RewardItem
  size: [80, 80]
  components:
    - AchUI_RewardItem
  children:
    - name: BG
      size: [22, 22]
      components:
        - Image: {{Sprite: milestone_tick, RaycastTarget: false}}
    - name: IconBG
      pos: [0, 84]
      size: [76, 76]
      components:
        - Image: {{Sprite: milestone_off, RaycastTarget: false}}
    - name: IconFG
      pos: [0, 84]
      size: [100, 100]
      components:
        - Image: {{Sprite: milestone_on, Color: "#FFFFFF00", RaycastTarget: false}}
    - name: Icon
      pos: [0, 86]
      size: [56, 56]
      components:
        - Image: {{Sprite: icon_gift, PreserveAspect: true}}
        - UIButton
    - name: Num
      pos: [0, 32]
      size: [80, 26]
      components:
        - Text: {{Content: "", FontSize: 22, Font: mljxx, Color: "#FFE9A8", ShadowColor: "#0E1030CC"}}
    - name: Progress
      pos: [0, -32]
      size: [80, 28]
      components:
        - Text: {{Content: "", FontSize: 24, Font: mljxx, Color: "#C9CEF2", ShadowColor: "#0E1030CC"}}
    - name: Got
      pos: [26, 58]
      size: [36, 36]
      components:
        - Image: {{Sprite: milestone_got, Type: Filled, FillMethod: Radial360, FillAmount: 0, RaycastTarget: false}}
    - name: Notice
      pos: [28, 114]
      size: [26, 26]
      components:
        - Image: {{Sprite: badge_count, Color: "#FFFFFF00", RaycastTarget: false}}"""


def row():
    """The list row template: the achievement's medal and badge, its description, and its three states."""
    return f"""- name: Item
  active: false
  anchors: top-left
  pivot: [0, 1]
  size: {q((ROW_W, ROW_H))}
  components:
    - AchievementItem
  children:
    - name: BG
      anchors: stretch
      components:
        - Image: {{Sprite: achieve_row, Type: Sliced, RaycastTarget: false}}
    - name: Icon
      anchors: left
      pos: [84, 0]
      size: [112, 112]
      components:
        - Image: {{Sprite: ach_combo, RaycastTarget: false}}
    - name: Uncompleted
      anchors: stretch
      children:
        - name: Lock
          anchors: left
          pos: [84, 0]
          size: [112, 112]
          components:
            - Image: {{Sprite: achieve_shade, Type: Filled, FillMethod: Vertical, FillOrigin: 1, RaycastTarget: false}}
        - name: Progress
          anchors: right
          pos: [-98, 0]
          size: [160, 50]
          components:
            - Text: {{Content: "", FontSize: 32, Font: mljxx, Color: "#C9CEF2", ShadowColor: "#0E1030CC"}}
    - name: IconLv
      anchors: left
      pos: [132, -40]
      size: [44, 50]
      components:
        - Image: {{Sprite: CJLV_1, RaycastTarget: false}}
    - name: Desc
      anchors: left
      pivot: [0, 0.5]
      pos: [166, 0]
      size: [270, 112]
      components:
        - Text: {{Content: "", FontSize: 28, Alignment: MiddleLeft, LineSpacing: 1.1, BestFit: true, MinFontSize: 20, {WHITE_TEXT}}}
    - name: Completed
      anchors: right
      pos: [-98, 0]
      size: [72, 72]
      components:
        - Image: {{Sprite: achieve_done, RaycastTarget: false}}
    - name: GetReward
      anchors: right
      pos: [-98, 0]
      size: [164, 80]
      components:
        - Image: {{Sprite: btn_pill_gold, Type: Sliced}}
        - UIButton
      children:
        - name: Coin
          anchors: left
          pos: [40, 3]
          size: [44, 44]
          components:
            - Image: {{Sprite: icon_coin, RaycastTarget: false, PreserveAspect: true}}
        - name: RewardNum
          anchors: stretch
          pos: [22, 3]
          size: [-64, 0]
          components:
            - Text: {{Content: "", FontSize: 32, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#A0601099", BestFit: true, MinFontSize: 20}}
    - name: GoldPos
      anchors: right
      pos: [-98, 0]
      size: [10, 10]"""


def achievement_ui():
    content = "Scroll View/Viewport/Content"
    return f"""# AchievementUI: the achievements screen on the Middle canvas, in the menu's place. Written by
# tools/layouts/make_achievement_layouts.py; change the script, not this file.
name: AchievementUI
anchors: stretch
children:
  - name: BG
    anchors: stretch
    components:
      - Image: {{Sprite: bg_menu, FillsLetterbox: true}}
{ind(coin_counter(counter=False), 2)}
{ind(round_button("Close", (-72, -76), "btn_round_coral", "icon_close", anchors="top-right"), 2)}
  - name: TitleBG
    anchors: top
    pos: [0, -150]
    size: [400, 90]
    components:
      - Image: {{Sprite: ribbon_gold, Type: Sliced, RaycastTarget: false}}
  - name: Title
    anchors: top
    pos: [0, -142]
    size: [300, 70]
    components:
      - Text: {{Content: "", FontSize: 44, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#A0601099", BestFit: true, MinFontSize: 28}}
      - LocalizationLanguage: {{key: "240", ChineseInfo: {{fontName: mljxx, fontSize: 44}}, EnglishInfo: {{fontName: mljxx, fontSize: 40}}, DEInfo: {{fontName: mljxx, fontSize: 40}}}}
  - name: Cup
    anchors: top
    pos: [-290, -326]
    size: [92, 92]
    components:
      - Image: {{Sprite: icon_trophy, RaycastTarget: false, PreserveAspect: true}}
    children:
      - name: ProgressTip
        pos: [0, -66]
        size: [130, 36]
        components:
          - Text: {{Content: "", FontSize: 30, Font: mljxx, Color: "#FFE9A8", ShadowColor: "#0E1030CC"}}
  - name: AchieveProgress
    anchors: top
    pos: {q(BAR_POS)}
    size: {q((BAR_W, BAR_H))}
    components:
      - Image: {{Sprite: progress_groove, Type: Sliced, RaycastTarget: false}}
      - Slider: {{FillRect: {{ref: AchieveProgress/Fill}}}}
    children:
      - name: Fill
        anchors: stretch
        components:
          - Image: {{Sprite: progress_fill, Type: Sliced, RaycastTarget: false}}
  - name: ProgressReward
    anchors: top
    pos: {q(BAR_POS)}
    size: {q((BAR_W, BAR_H))}
    children:
{ind(marker(), 6)}
  - name: Toggle
    anchors: top-left
    pivot: [0, 0.5]
    pos: [40, -440]
    size: [330, 60]
    components:
      - Image: {{Color: "#FFFFFF00"}}
      - Toggle: {{Graphic: {{ref: Toggle/Box/Tick}}, TargetGraphic: {{ref: Toggle/Box}}}}
    children:
      - name: Box
        anchors: left
        pos: [24, 0]
        size: [48, 48]
        components:
          - Image: {{Sprite: toggle_box, Type: Sliced, RaycastTarget: false}}
        children:
          - name: Tick
            active: false
            pos: [2, 2]
            size: [40, 40]
            components:
              - Image: {{Sprite: toggle_tick, RaycastTarget: false}}
      - name: Label
        anchors: left
        pivot: [0, 0.5]
        pos: [62, 0]
        size: [260, 50]
        components:
          - Text: {{Content: "", FontSize: 28, Alignment: MiddleLeft, BestFit: true, MinFontSize: 20, {WHITE_TEXT}}}
          - LocalizationLanguage: {{key: "241", ChineseInfo: {{fontName: Redocn, fontSize: 28}}, EnglishInfo: {{fontName: Redocn, fontSize: 26}}, DEInfo: {{fontName: Redocn, fontSize: 26}}}}
  - name: Scroll View
    anchors: top
    pivot: [0.5, 1]
    pos: [0, {LIST_TOP}]
    size: {q((LIST_W, LIST_H))}
    components:
      - Image: {{Color: "#FFFFFF00"}}
      - ScrollView: {{Content: {{ref: "{content}"}}, Viewport: {{ref: "Scroll View/Viewport"}}, Horizontal: false, MovementType: Elastic, VerticalScrollbar: {{ref: "Scroll View/ScrollbarVertical"}}}}
    children:
      - name: Viewport
        anchors: stretch
        components:
          - Image: {{Color: "#FFFFFF00"}}
          - RectMask: {{Softness: [0, 14]}}
        children:
          - name: Content
            anchors: top-left
            pivot: [0, 1]
            size: {q((ROW_W, 0))}
            components:
              - UIDynamic: {{cellWidth: {ROW_W}, cellHeight: {ROW_H}, hegithSpace: {ROW_GAP}, viewCount: {ROWS_MADE}, scrollRect: {{ref: "Scroll View"}}, content: {{ref: "{content}"}}, goItemPrefab: {{ref: "{content}/Item"}}}}
            children:
{ind(row(), 14)}
      - name: ScrollbarVertical
        anchorMin: [1, 0]
        anchorMax: [1, 1]
        pos: [4, 0]
        size: [10, -24]
        components:
          - Image: {{Color: "#FFFFFF00"}}
          - Scrollbar: {{HandleRect: {{ref: "Scroll View/ScrollbarVertical/Handle"}}}}
        children:
          - name: Handle
            anchors: stretch
            components:
              - Image: {{Sprite: scroll_handle, Type: Sliced, Color: "#FFFFFFB0", RaycastTarget: false}}
      - name: ToTop
        active: false
        anchors: bottom-right
        pos: [-64, 70]
        size: [96, 101]
        components:
          - Image: {{Sprite: btn_round_sky, PreserveAspect: true}}
          - UIButton
        children:
          - name: Glyph
            pos: [0, 3]
            size: [48, 48]
            rotation: -90
            components:
              - Image: {{Sprite: icon_back, RaycastTarget: false, PreserveAspect: true}}
  - name: adsize
    active: false
    anchors: top
    pos: [0, {LIST_TOP - LIST_H_AD - 8 - AD_H // 2}]
    size: {q((LIST_W, AD_H - 8))}
    components:
      - Image: {{Sprite: panel_dark, Type: Sliced, RaycastTarget: false}}
    children:
      - name: topleft
        anchors: top-left
        size: [2, 2]
      - name: bottomright
        anchors: bottom-right
        size: [2, 2]
"""


def achieve_tip_ui():
    return """# AchieveTipUI: the completion toast on the Middle canvas. The medal waits outside the right edge
# (anchored x 66), slides in to x -66 and back out; the toast takes no touches. Written by
# tools/layouts/make_achievement_layouts.py; change the script, not this file.
name: AchieveTipUI
anchors: stretch
children:
  - name: Icon
    anchors: top-right
    pos: [66, -72]
    size: [112, 112]
    components:
      - Image: {Sprite: ach_combo, RaycastTarget: false}
    children:
      - name: Completed
        size: [140, 140]
        components:
          - Image: {Sprite: achieve_ring, Type: Filled, FillMethod: Radial360, FillAmount: 0, RaycastTarget: false, Blend: Additive}
      - name: Lv
        pos: [40, -40]
        size: [44, 50]
        components:
          - Image: {Sprite: CJLV_1, RaycastTarget: false}
"""


def main():
    for name, text in (("AchievementUI", achievement_ui()), ("AchieveTipUI", achieve_tip_ui())):
        with open(os.path.join(UI, name + ".yaml"), "w", encoding="utf-8") as f:
            f.write(text)


if __name__ == "__main__":
    main()
