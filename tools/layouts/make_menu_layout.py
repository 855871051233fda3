#!/usr/bin/env python3
"""Writes the main menu's layout (assets/Prefabs/UI/MenuUINewUI.yaml) and the line-clear beam
(assets/Effect/eff_xiaochuline.yaml).

Each mode page holds a small board of its mode and a showcase line; their cells are computed here,
and the beam inside each showcase line is the same structure as the beam effect asset. Run this
after changing a position or a size and commit the YAML it writes."""
import os

from layout_parts import COIN_COUNTER_POS, COIN_COUNTER_SIZE, coin_counter_children, HALO, indent, q, RING, ring_images, round_button

HERE = os.path.dirname(__file__)

# The reward buttons' badge: a wobble while a reward can be taken.
BADGE = "AwardTipAnimator"
UI = os.path.join(HERE, "..", "..", "assets", "Prefabs", "UI")
EFFECT = os.path.join(HERE, "..", "..", "assets", "Effect")

# Ring colour number of each palette index 1..10 (the common palette).
PALETTE = [0, 1, 2, 3, 4, 8, 6, 7, 9, 12, 5]

PAGES = "FadeObj/MiddleObj/GameModeBg/PageView/Viewport/Content"
PAGE_W, PAGE_H = 560, 640
# The pager's view spans the design width, one page per view width; its sides fade out over
# EDGE_FADE, so a page sliding in or out is never cut at a hard edge.
VIEW_W = 720
EDGE_FADE = 96

# The frame sprite of each mode's page (the menu lays the glowing copy over the page at rest).
FRAMES = {"OneRing": "liu_waikuang", "Classic": "waikuang", "Double": "demondlight"}


ind = indent


def beam(name):
    """The beam: halo and line grow to the right from the object's origin. The glowing head covers
    the line's front quarter, so it grows and collapses with the line; trail is the moving point that code tweens."""
    return f"""- name: {name}
  size: [10, 10]
  components:
    - EffectXiaoChuLine: {{trail: {{ref: "{{base}}trail"}}, LineRect: {{ref: "{{base}}Line"}}, HaloRect: {{ref: "{{base}}Halo"}}, HaloImage: {{ref: "{{base}}Halo"}}}}
  children:
    - name: Halo
      pivot: [0, 0.5]
      size: [0, 60]
      components:
        - Image: {{Sprite: fx_beam, Color: "#FFFFFF", RaycastTarget: false, Blend: Additive}}
    - name: Line
      pivot: [0, 0.5]
      pos: [50, 0]
      size: [0, 16]
      components:
        - Image: {{Sprite: fx_beam, Color: "#FFFFFFF0", RaycastTarget: false}}
      children:
        - name: Head
          anchors: [0.75, 0, 1, 1]
          size: [0, 56]
          components:
            - Image: {{Sprite: fx_glow, Color: "#FFFFFF", RaycastTarget: false, Blend: Additive}}
    - name: trail
      size: [10, 10]"""


def beam_at(name, base):
    return beam(name).replace("{base}", base)




def static_rings(name, pos, scale, slots):
    """A stack drawn straight from ring sprites: slots is a palette index per slot (0: none)."""
    kids = []
    for i in reversed(range(len(slots))):
        if slots[i]:
            s = HALO[i] * scale
            kids.append(f"- name: Halo{i + 1}\n  size: {q((s, s))}\n  components:\n    - Image: {{Sprite: color_{PALETTE[slots[i]]}_{i}_0, RaycastTarget: false}}")
    for i in reversed(range(len(slots))):
        if slots[i]:
            s = RING[i] * scale
            kids.append(f"- name: Ring{i + 1}\n  size: {q((s, s))}\n  components:\n    - Image: {{Sprite: color_{PALETTE[slots[i]]}_{i}, RaycastTarget: false}}")
    return f"- name: {name}\n  pos: {q(pos)}\n  size: [10, 10]\n  children:\n" + ind("\n".join(kids), 4)


def page(name, x, frame_cells, cell_size, hexagonal, scale, slot_count, line, rest, beam_count):
    """One mode page: its board, the rings resting on it (Chessman) and its showcase line."""
    base = f"{PAGES}/{name}/"
    sprite = "cell_hex" if hexagonal else "cell_square"
    image_type = "Simple" if hexagonal else "Sliced"
    board = []
    for i, pos in enumerate(frame_cells):
        # Cell sprites are drawn at full size and scaled: a 9-slice cannot shrink below its borders.
        full = (200, 231) if hexagonal else (200, 200)
        board.append(f"- name: Cell{i}\n  pos: {q(pos)}\n  size: {q(full)}\n  scale: {cell_size[0] / 200:g}\n  components:\n    - Image: {{Sprite: {sprite}, Type: {image_type}, Color: \"#FFFFFFD8\", RaycastTarget: false}}")
    cells, colour = line
    # A showcase cell shows no rings once it breaks; the rings its line leaves rest with the page, so
    # the page looks the same at rest and while it slides (when the showcase is hidden).
    leftovers = [(c, [0 if v == colour else v for v in slots]) for c, slots in cells]
    resting = [static_rings(f"Stack{i}", frame_cells[c], scale, slots)
               for i, (c, slots) in enumerate(rest + [l for l in leftovers if any(l[1])])]
    line_base = base + "ShowEliminateEffect/Line0/"
    chess = []
    refs = []
    for i, (c, slots) in enumerate(cells):
        chess.append(f"""- name: Chess{i}
  pos: {q(frame_cells[c])}
  size: {q(cell_size)}
  components:
    - ShowChessItem: {{color: [{", ".join(str(s) for s in slots)}]}}
  children:
{ind(ring_images(scale, slot_count), 4)}""")
        refs.append(f"{{ref: \"{line_base}Chess{i}\"}}")
    first = frame_cells[cells[0][0]]
    last = frame_cells[cells[-1][0]]
    reach = cell_size[0] * 0.45
    length = last[0] - first[0] + 2 * reach - 50
    beam_origin = (first[0] - reach - 0, first[1])
    beam_text = beam_at("Beam", line_base + "Beam/").replace("- name: Beam\n  size: [10, 10]", "- name: Beam\n  pos: " + q(beam_origin) + "\n  size: [10, 10]")
    showcase = f"""- name: ShowEliminateEffect
  active: false
  size: [{PAGE_W}, {PAGE_H}]
  components:
    - ShowEliminateEffect: {{EliminateItemTime: 0.75, _item: [{{ref: "{base}ShowEliminateEffect/Line0"}}], Chessman: {{ref: "{base}Chessman"}}}}
  children:
    - name: Line0
      size: [{PAGE_W}, {PAGE_H}]
      components:
        - ShowEliminateItem: {{chessItem: [{", ".join(refs)}], xiaochuLine: {{ref: "{line_base}Beam"}}, GenerateChessTime: 0.4, lineNum: {beam_count}, with: {int(length)}, color: {colour}}}
      children:
{ind(chr(10).join(chess), 8)}
{ind(beam_text, 8)}"""
    return f"""- name: {name}
  anchors: left
  pos: [{x:g}, 0]
  size: [{PAGE_W}, {PAGE_H}]
  components:
    - Image: {{Color: "#FFFFFF00"}}
    - UIButton: {{TargetGraphic: {{ref: "{base}Play"}}}}
  children:
    - name: Board
      pos: [0, 20]
      size: [480, 480]
      children:
{ind(chr(10).join(board), 8)}
    - name: Frame
      pos: [0, 20]
      size: [480, 480]
      components:
        - Image: {{Sprite: {FRAMES[name]}, Color: "#FFFFFFCC", RaycastTarget: false}}
    - name: Chessman
      pos: [0, 20]
      size: [480, 480]
      children:
{ind(chr(10).join(resting), 8)}
    - name: ShowEliminateEffect
      pos: [0, 20]
      size: [480, 480]
      children: []
    - name: Play
      pos: [0, -272]
      size: [240, 100]
      scale: 0.8
      components:
        - Image: {{Sprite: btn_pill_mint, Type: Sliced, RaycastTarget: false}}
      children:
        - name: Icon
          pos: [-70, 4]
          size: [60, 60]
          components:
            - Image: {{Sprite: icon_play, RaycastTarget: false, PreserveAspect: true}}
        - name: Text
          pos: [22, 4]
          size: [150, 60]
          components:
            - Text: {{Content: "", FontSize: 38, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#1E7A5399"}}
            - LocalizationLanguage: {{key: "12", ChineseInfo: {{fontName: mljxx, fontSize: 38}}, EnglishInfo: {{fontName: mljxx, fontSize: 34}}, DEInfo: {{fontName: mljxx, fontSize: 30}}}}""".replace(
        "    - name: ShowEliminateEffect\n      pos: [0, 20]\n      size: [480, 480]\n      children: []",
        ind(showcase.replace(f"- name: ShowEliminateEffect\n  active: false\n  size: [{PAGE_W}, {PAGE_H}]", "- name: ShowEliminateEffect\n  active: false\n  pos: [0, 20]\n  size: [480, 480]"), 4))


def classic_page(x):
    step, size = 132, 122
    cells = [((c - 1) * step, (1 - r) * step) for r in range(3) for c in range(3)]
    # The middle row clears colour 1 (red): each cell holds it in another slot.
    line = ([(3, [2, 1, 0]), (4, [0, 3, 1]), (5, [1, 0, 4])], 1)
    rest = [(0, [3, 0, 2]), (1, [0, 4, 0]), (2, [5, 0, 3]), (6, [0, 2, 5]), (7, [4, 5, 0]), (8, [0, 0, 2])]
    return page("Classic", x, cells, (size, size), False, size / 200, 3, line, rest, 1)


def double_page(x):
    step, size = 76, 68
    cells = []
    for r in range(5):
        for c in range(5):
            if abs(c - 2) + abs(r - 2) <= 2:
                cells.append(((c - 2) * step, (2 - r) * step))
    # Index of the middle row's cells: rows hold 1, 3, 5, 3, 1 cells.
    mid = [4, 5, 6, 7, 8]
    line = ([(mid[1], [2, 4]), (mid[2], [3, 2]), (mid[3], [2, 0])], 2)
    rest = [(0, [1, 3]), (1, [4, 0]), (2, [0, 1]), (3, [3, 4]), (mid[0], [0, 3]), (mid[4], [1, 0]),
            (9, [4, 1]), (10, [0, 4]), (11, [3, 0]), (12, [1, 4])]
    return page("Double", x, cells, (size, size), False, size / 200, 2, line, rest, 2)


def one_ring_page(x):
    scale = 0.42
    w, h = 200 * scale, 231 * scale
    cells = []
    for y in (-1, 0, 1):
        for xx in (-1, 0, 1):
            cells.append((round((w + 6) * (xx + y / 2), 1), round(-(h * 0.75 + 6) * y, 1)))
    line = ([(3, [3, 1]), (4, [0, 3]), (5, [3, 4])], 3)
    rest = [(0, [2, 0]), (1, [1, 4]), (2, [0, 2]), (6, [4, 2]), (7, [0, 1]), (8, [2, 0])]
    return page("OneRing", x, cells, (w, h), True, scale, 2, line, rest, 1)


def menu():
    pages = "\n".join([one_ring_page(VIEW_W * 0.5), classic_page(VIEW_W * 1.5), double_page(VIEW_W * 2.5)])
    free_icon = """
    - name: FreeIcon
      active: false
      pos: [36, 36]
      size: [40, 40]
      components:
        - Image: {Sprite: badge_add, RaycastTarget: false}"""
    gift_time = """
    - name: Text_GiftTime
      pos: [0, -68]
      size: [140, 34]
      components:
        - Text: {Content: "", FontSize: 28, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#0E103099"}"""
    next_time = """
    - name: Text_NextDayGiftTime
      pos: [0, -68]
      size: [160, 34]
      components:
        - Text: {Content: "", FontSize: 28, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#0E103099"}"""
    # The bottom row sits just above the banner strip (88 units high in the menu), so the banner
    # never covers a button; the rows above it and the page are lifted to keep their spacing.
    row_y = 149
    controls = "\n".join([
        # The bottom row at the sign-in sprites' own size: the sign-in button takes its sprite's size when it changes.
        round_button("StoreBtn", (-234, row_y), "btn_round_gold", "icon_coin", size=112, extra=free_icon, anchors="bottom"),
        round_button("DailyRewardBtn", (-78, row_y), "weiqian", size=112, anchors="bottom", components=[BADGE]),
        round_button("ShareBtn", (78, row_y), "btn_round_mint", "icon_heart", size=112, anchors="bottom", components=[BADGE]),
        round_button("RateBtn", (234, row_y), "btn_round_coral", "icon_star", size=112, anchors="bottom"),
        round_button("Settings", (-64, -64), "btn_round_sky", "icon_gear", size=96, anchors="top-right"),
        round_button("OnlineGiftBtn", (-64, -190), "btn_round_gold", "icon_gift", size=96, anchors="top-right", extra=gift_time,
                     components=[BADGE]),
        round_button("NextDayGiftBtn", (64, -190), "btn_round_mint", "icon_calendar", size=96, anchors="top-left", extra=next_time,
                     active=False, components=[BADGE]),
        round_button("More", (-64, -316), "btn_round_sky", "icon_play", size=96, anchors="top-right", active=False),
    ])
    logo = static_rings("Logo", (-150, 0), 0.55, [3, 4, 1])
    text = f"""# MenuUINewUI: the main menu. Written by tools/layouts/make_menu_layout.py.
name: MenuUINewUI
anchors: stretch
children:
  - name: BG
    anchors: stretch
    components:
      - Image: {{Sprite: bg_menu, RaycastTarget: false, FillsLetterbox: true}}
  - name: FadeObj
    anchors: stretch
    components:
      - CanvasGroup
    children:
      - name: Title
        anchors: top
        pos: [0, -170]
        size: [560, 140]
        children:
{ind(logo, 10)}
          - name: Text
            pos: [50, 0]
            size: [340, 110]
            components:
              - Text: {{Content: "", FontSize: 84, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#0E1030CC"}}
              - LocalizationLanguage: {{key: "120", ChineseInfo: {{fontName: mljxx, fontSize: 84}}, EnglishInfo: {{fontName: mljxx, fontSize: 64}}, DEInfo: {{fontName: mljxx, fontSize: 64}}}}
      - name: ModeRibbon
        anchors: top
        pos: [0, -285]
        size: [340, 84]
        components:
          - Image: {{Sprite: ribbon_sky, Type: Sliced, RaycastTarget: false}}
      - name: GameModeText
        anchors: top
        pos: [0, -281]
        size: [320, 64]
        components:
          - Text: {{Content: "", FontSize: 42, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#1E215099"}}
      - name: MiddleObj
        pos: [0, 40]
        size: [720, 660]
        children:
          - name: GameModeBg
            size: [720, 660]
            children:
              - name: PageView
                size: [{VIEW_W}, {PAGE_H}]
                components:
                  - Image: {{Color: "#FFFFFF00"}}
                  - ScrollView: {{Content: {{ref: "{PAGES}"}}, Viewport: {{ref: "FadeObj/MiddleObj/GameModeBg/PageView/Viewport"}}, Vertical: false, Inertia: false}}
                  - UIExtensions_PageView: {{content: {{ref: "{PAGES}"}}, _sensitivity: 1.5}}
                children:
                  - name: Viewport
                    anchors: stretch
                    components:
                      - Image: {{Color: "#FFFFFF00"}}
                      - RectMask: {{Softness: [{EDGE_FADE}, 0]}}
                    children:
                      - name: Content
                        anchors: left
                        pivot: [0, 0.5]
                        size: [{VIEW_W * 3}, {PAGE_H}]
                        children:
{ind(pages, 24)}
              - name: GameModeFGObj
                pos: [0, 20]
                size: [480, 480]
                children:
                  - name: GameModeFG2
                    size: [480, 480]
                    scale: 1.05
                    components:
                      - Image: {{Sprite: waikuang, Color: "#FFFFFF30", RaycastTarget: false}}
                  - name: GameModeFG1
                    size: [480, 480]
                    scale: 1.02
                    components:
                      - Image: {{Sprite: waikuang, Color: "#FFFFFF60", RaycastTarget: false}}
                  - name: GameModeFG
                    size: [480, 480]
                    components:
                      - Image: {{Sprite: waikuang, RaycastTarget: false}}
{ind(round_button("IncBtn", (-318, 20), "btn_round_sky", "icon_arrow_left", size=72), 14)}
{ind(round_button("DecBtn", (318, 20), "btn_round_sky", "icon_arrow_right", size=72), 14)}
      - name: PageHander
        anchors: bottom
        pos: [0, 348]
        size: [160, 24]
        children:
          - name: Dot0
            pos: [-50, 0]
            size: [22, 22]
            components:
              - Image: {{Sprite: page_dot_off, RaycastTarget: false}}
          - name: Dot1
            size: [22, 22]
            components:
              - Image: {{Sprite: page_dot_off, RaycastTarget: false}}
          - name: Dot2
            pos: [50, 0]
            size: [22, 22]
            components:
              - Image: {{Sprite: page_dot_off, RaycastTarget: false}}
          - name: PageHanderFG
            size: [26, 26]
            components:
              - Image: {{Sprite: page_dot_on, RaycastTarget: false}}
      - name: ResBar
        anchors: top-left
        pivot: [0, 1]
        pos: {q(COIN_COUNTER_POS)}
        size: {q(COIN_COUNTER_SIZE)}
        components:
          - Image: {{Sprite: coinbar_bg, Type: Sliced, RaycastTarget: false}}
        children:
{ind(coin_counter_children(), 10)}
          - name: OpenStoreBtn
            anchors: right
            pos: [28, 0]
            size: [48, 48]
            components:
              - Image: {{Sprite: badge_add}}
              - UIButton
      - name: Bag
        anchors: bottom
        pos: [250, 268]
        size: [104, 110]
        components:
          - Image: {{Sprite: btn_round_sky, PreserveAspect: true}}
          - UIButton
        children:
          - name: Icon
            size: [60, 60]
            components:
              - Image: {{Sprite: icon_bag, RaycastTarget: false, PreserveAspect: true}}
      - name: AgeTip
        anchors: top-right
        pos: [-176, -58]
        size: [64, 64]
        components:
          - Image: {{Sprite: badge_age, PreserveAspect: true}}
          - UIButton
          - AgeTip
        children:
          - name: Age
            anchors: stretch
            pos: [0, 1]
            components:
              - Text: {{Content: "8+", FontSize: 28, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#1E7A5399"}}
          - name: Label
            pos: [0, -48]
            size: [120, 26]
            components:
              - Text: {{Content: "", FontSize: 19, Font: mljxx, Color: "#CFE9DD", ShadowColor: "#0E103099", BestFit: true, MinFontSize: 14}}
              - LocalizationLanguage: {{key: "140", ChineseInfo: {{fontName: mljxx, fontSize: 19}}, EnglishInfo: {{fontName: mljxx, fontSize: 17}}, DEInfo: {{fontName: mljxx, fontSize: 15}}}}
      - name: ControlObj
        anchors: stretch
        children:
{ind(controls, 10)}
  - name: AchievementBtn
    anchors: bottom
    pos: [-250, 268]
    size: [104, 110]
    components:
      - Image: {{Sprite: btn_round_gold, PreserveAspect: true}}
      - UIButton
      - TweenPositionOffset: {{TweenWhen: Start, Original: [-560, 268], End: [-250, 268], Duration: 0.45, Delay: 0.2, EaseType: OutBack}}
    children:
      - name: jiangbei
        size: [62, 62]
        components:
          - Image: {{Sprite: icon_trophy, RaycastTarget: false, PreserveAspect: true}}
          - {BADGE}
      - name: ProgressBG
        pos: [0, -44]
        size: [88, 32]
        components:
          - Image: {{Sprite: toast_bg, Type: Sliced, Color: "#FFFFFFD8", RaycastTarget: false}}
      - name: AchievementProgress
        pos: [0, -44]
        size: [84, 30]
        components:
          - Text: {{Content: "", FontSize: 22, Font: mljxx, Color: "#FFE9A8", BestFit: true, MinFontSize: 14}}
      - name: AchievementTip
        active: false
        pos: [38, 38]
        size: [40, 40]
        components:
          - Image: {{Sprite: badge_count, RaycastTarget: false}}
        children:
          - name: Text_num
            anchors: stretch
            components:
              - Text: {{Content: "", FontSize: 22, Font: mljxx, Color: "#FFFFFF"}}
  - name: RankBtn
    anchors: bottom
    pos: [0, 268]
    size: [320, 112]
    components:
      - Image: {{Sprite: panel_dark, Type: Sliced}}
      - UIButton
      - TweenPositionOffset: {{TweenWhen: Start, Original: [0, -120], End: [0, 268], Duration: 0.45, Delay: 0.2, EaseType: OutBack}}
    children:
      - name: Star
        anchors: left
        pos: [46, 0]
        size: [60, 60]
        components:
          - Image: {{Sprite: icon_star, RaycastTarget: false, PreserveAspect: true}}
      - name: Label
        pos: [30, 28]
        size: [220, 36]
        components:
          - Text: {{Content: "", FontSize: 30, Font: mljxx, Color: "#FFC83D"}}
          - LocalizationLanguage: {{key: "121", ChineseInfo: {{fontName: mljxx, fontSize: 30}}, EnglishInfo: {{fontName: mljxx, fontSize: 30}}, DEInfo: {{fontName: mljxx, fontSize: 28}}}}
      - name: MaxScoreTxt
        pos: [30, -16]
        size: [220, 60]
        components:
          - Text: {{Content: "0", FontSize: 52, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#0E103099"}}
"""
    with open(os.path.join(UI, "MenuUINewUI.yaml"), "w", encoding="utf-8") as f:
        f.write(text)


def effect():
    text = "# eff_xiaochuline: the line-clear beam. Written by tools/layouts/make_menu_layout.py.\n"
    body = beam_at("eff_xiaochuline", "")
    # The asset's root is the beam itself: drop the list dash and re-indent.
    lines = body.split("\n")
    lines[0] = lines[0][2:]
    text += "\n".join(line[2:] if line.startswith("  ") else line for line in lines) + "\n"
    with open(os.path.join(EFFECT, "eff_xiaochuline.yaml"), "w", encoding="utf-8") as f:
        f.write(text)


if __name__ == "__main__":
    menu()
    effect()
