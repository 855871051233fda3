#!/usr/bin/env python3
"""Writes the three play-screen layouts (assets/Prefabs/UI/Game*ModeUINewUI.yaml).

The boards are regular, so their cells are computed here rather than typed by hand; run this
after changing a position or a size and commit the YAML it writes."""
import math
import os

from layout_parts import coin_counter, indent, q, ring_images, round_button

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "Prefabs", "UI")

# The background of the square boards: the honeycomb kept away from their cells.
SQUARE_BACKGROUND = "bg_game_square"

# Where the move feedback shows, from the screen's centre (the board's centre is at y 70): the words
# over the board's upper half, the new-best fireworks and banner over its lower half, so a word and the
# banner that come together never cover each other; the points rise from just below the centre.
WORD_POS = (0, 230)
NEW_BEST_POS = (0, -100)



def indented_ring_images(pad, scale, slots):
    return indent(ring_images(scale, slots), len(pad))


def cell(name, column, row, pos, size, scale, slots, hexagonal):
    ind = "      "
    sprite = "cell_hex" if hexagonal else "cell_square"
    fg = "ItemFG_hex" if hexagonal else "ItemFG"
    image_type = "Simple" if hexagonal else "Sliced"
    return f"""    - name: {name}
      pos: {q(pos)}
      size: {q(size)}
      components:
        - Image: {{Sprite: {sprite}, Type: {image_type}, RaycastTarget: false}}
        - ChessesItem: {{Column: {column}, Row: {row}}}
        - BoxCollider2D: {{Size: {q((size[0] * 0.9, size[1] * 0.9))}}}
      children:
{indented_ring_images(ind + "  ", scale, slots)}
        - name: ItemFG
          active: false
          anchors: stretch
          components:
            - Image: {{Sprite: {fg}, Type: {image_type}, RaycastTarget: false}}"""


def socket(i, x, scale, slots, tray):
    """The piece's place in the tray: a dish with a guide per ring size, sized like the resting piece."""
    s = 200 * scale * tray
    return f"""    - name: Socket{i}
      pos: [{x:g}, 0]
      size: {q((s, s))}
      components:
        - Image: {{Sprite: tray_socket_{slots}, RaycastTarget: false}}"""


def piece(i, x, scale, slots, tray):
    """A tray piece: its rings are laid out at the board's size and rest in the tray at `tray` times that."""
    s = 200 * scale * tray
    return f"""    - name: Block{i}
      pos: [{x:g}, 0]
      size: {q((s, s))}
      components:
        - Image: {{Color: "#FFFFFF00"}}
        - DragBlock: {{index: {i}, DragObj: {{ref: BlockObj/Block{i}}}, TrayScale: {tray:g}}}
      children:
{indented_ring_images("        ", scale, slots)}"""


def tray(scale, slots, tray_scale, spacing):
    """The three sockets, then the three pieces over them."""
    xs = [(i - 1) * spacing for i in range(3)]
    return [socket(i, x, scale, slots, tray_scale) for i, x in enumerate(xs)] + [piece(i, x, scale, slots, tray_scale) for i, x in enumerate(xs)]


def button(name, pos, sprite, icon, anchors="center", size=96, extra=""):
    return f"""  - name: {name}
    anchors: {anchors}
    pos: {q(pos)}
    size: [{size}, {size}]
    components:
      - Image: {{Sprite: {sprite}, PreserveAspect: true}}
      - Button
    children:
      - name: Icon
        size: [{size * 0.6:g}, {size * 0.6:g}]
        components:
          - Image: {{Sprite: {icon}, RaycastTarget: false, PreserveAspect: true}}{extra}"""


def item_button(name, x, icon, count_name, add_name, sprite="btn_round_sky"):
    """An item button; with icon None its sprite carries the icon (the roll-back button's two looks)."""
    icon_part = "" if icon is None else f"""
        - name: Icon
          size: [62, 62]
          components:
            - Image: {{Sprite: {icon}, RaycastTarget: false, PreserveAspect: true}}"""
    return f"""    - name: {name}
      pos: [{x}, 0]
      size: [104, 104]
      components:
        - Image: {{Sprite: {sprite}, PreserveAspect: true}}
        - Button
      children:{icon_part}
        - name: {count_name}
          pos: [34, -34]
          size: [44, 44]
          components:
            - Image: {{Sprite: badge_count, RaycastTarget: false}}
            - UIText: {{Content: "3", FontSize: 24, Font: mljxx, Color: "#FFFFFF"}}
        - name: {add_name}
          active: false
          pos: [34, -34]
          size: [44, 44]
          components:
            - Image: {{Sprite: badge_add, RaycastTarget: false}}"""


# The reward chest waits off the right edge at this anchored position (top-right anchors, hanging from its
# top edge) and slides in to CHEST_SHOWN_X; the values are the chest component's own. It hangs beside the
# top of the board, where the diamond and the hexagon leave the corner free and the square board shows
# only the empty corners of two cells.
CHEST_HIDDEN_POS = (136, -402)
CHEST_SIZE = 120


def reward_chest():
    """The reward chest with its light: a glow and slowly turning rays behind it, drawn additively."""
    return f"""  - name: TreasureBoxCountDown
    active: false
    anchors: top-right
    pivot: [0.5, 1]
    pos: {q(CHEST_HIDDEN_POS)}
    size: [{CHEST_SIZE}, {CHEST_SIZE}]
    components:
      - Text: {{Content: "", FontSize: 24, Font: mljxx, Color: "#FFFFFF", RaycastTarget: false}}
      - RewardChest
    children:
      - name: Glow
        size: [200, 200]
        components:
          - Image: {{Sprite: fx_glow, Color: "#FFC83D99", RaycastTarget: false, Blend: Additive}}
      - name: Rays
        size: [190, 190]
        components:
          - Image: {{Sprite: fx_rays, Color: "#FFE08A80", RaycastTarget: false, Blend: Additive}}
          - TweenRotation: {{TweenWhen: OnEnable, Original: [0, 0, 0], End: [0, 0, -360], Duration: 9, IsLoop: true, LoopType: Restart}}
      - name: TreasureBoxBtn
        size: [{CHEST_SIZE}, {CHEST_SIZE}]
        components:
          - Image: {{Sprite: treasure_chest, PreserveAspect: true}}
          - UIButton
          - AwardTipAnimator"""


def online_gift_button():
    """The online-gift button at the top right, in the coin bar's row, its count-down to its left."""
    label = """
    - name: Text_GiftTime
      pos: [-112, 2]
      size: [130, 44]
      components:
        - Text: {Content: "", FontSize: 32, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#0E103099", Alignment: MiddleRight, RaycastTarget: false}"""
    return indent(round_button("OnlineGiftBtn", (-60, -58), "btn_round_gold", "icon_gift", size=88, anchors="top-right",
                               extra=label, active=False, components=("AwardTipAnimator", "OnlineGiftButton")), 2)


def screen(name, cells, board_size, pieces, background):
    border = board_size / 2 + 24
    parts = [f"""# {name}: the play screen. Written by tools/layouts/make_play_layouts.py.
name: {name}
anchors: stretch
children:
  - name: BG
    anchors: stretch
    components:
      - Image: {{Sprite: {background}, RaycastTarget: false, FillsLetterbox: true}}
  - name: TopObj
    anchors: top
    pivot: [0.5, 1]
    pos: [0, -104]
    size: [680, 130]
    components:
      - Image: {{Sprite: topbar_bg, Type: Sliced, RaycastTarget: false}}
    children:
{indent(button("BackBtn", (70, 0), "btn_round_sky", "icon_back", anchors="left"), 4)}
      - name: ScoreText
        pos: [0, 14]
        size: [320, 84]
        components:
          - Text: {{Content: "0", FontSize: 72, Font: mljxx, Color: "#FFFFFF", ShadowColor: "#0E103099"}}
      - name: MaxScoreText
        pos: [0, -44]
        size: [320, 40]
        components:
          - Text: {{Content: "0", FontSize: 32, Font: mljxx, Color: "#FFC83D", ShadowColor: "#0E103099"}}
      - name: EyeBtn
        anchors: right
        pos: [-186, 0]
        size: [96, 96]
        components:
          - Image: {{Sprite: yanjing_1, PreserveAspect: true}}
          - Button
{indent(button("RefreshGameBtn", (-70, 0), "btn_round_mint", "icon_refresh", anchors="right"), 4)}
{indent(coin_counter(), 2)}
  - name: Layout
    pos: [0, 70]
    size: [{board_size:g}, {board_size:g}]
    children:"""]
    parts.extend(cells)
    # The four borders frame the board and meet at the corners, so that a beam's ray cast from any cell,
    # the diagonals included, finds where the beam starts.
    span = 2 * border + 8
    parts.append(f"""  - name: Left
    layer: Boundary
    pos: [{-border:g}, 70]
    size: [8, {span:g}]
    components:
      - BoxCollider2D: {{Size: [8, {span:g}]}}
  - name: Right
    layer: Boundary
    pos: [{border:g}, 70]
    size: [8, {span:g}]
    components:
      - BoxCollider2D: {{Size: [8, {span:g}]}}
  - name: Top
    layer: Boundary
    pos: [0, {70 + border:g}]
    size: [{span:g}, 8]
    components:
      - BoxCollider2D: {{Size: [{span:g}, 8]}}
  - name: bottom
    layer: Boundary
    pos: [0, {70 - border:g}]
    size: [{span:g}, 8]
    components:
      - BoxCollider2D: {{Size: [{span:g}, 8]}}
  - name: NewHighObj
    pos: {q(NEW_BEST_POS)}
    size: [400, 120]
  - name: ComboObj
    pos: {q(WORD_POS)}
    size: [400, 160]
{reward_chest()}
{online_gift_button()}
  - name: BlockObj
    anchors: bottom
    pivot: [0.5, 0]
    pos: [0, 150]
    size: [700, 240]
    children:""")
    parts.extend(pieces)
    parts.append(f"""  - name: PropBtnBG
    anchors: bottom-left
    pivot: [0, 0]
    pos: [24, 24]
    size: [112, 112]
    children:
      - name: OpenPropBtn
        size: [104, 104]
        components:
          - Image: {{Sprite: btn_round_gold, PreserveAspect: true}}
          - Button
        children:
          - name: Icon
            size: [62, 62]
            components:
              - Image: {{Sprite: icon_magic, RaycastTarget: false, PreserveAspect: true}}
          - name: CanUseItemCount
            pos: [34, -34]
            size: [44, 44]
            components:
              - Image: {{Sprite: badge_count, RaycastTarget: false}}
              - Text: {{Content: "3", FontSize: 24, Font: mljxx, Color: "#FFFFFF"}}
          - name: OpenPropAddImg
            active: false
            pos: [34, -34]
            size: [44, 44]
            components:
              - Image: {{Sprite: badge_add, RaycastTarget: false}}
  - name: PropBar
    anchors: bottom
    pivot: [0.5, 0]
    pos: [0, 24]
    size: [420, 112]
    components:
      - Image: {{Sprite: itembar_bg, Type: Sliced, RaycastTarget: false}}
    children:
{item_button("RefreshBtn", -130, "icon_refresh", "RefreshItemNum", "RefreshAddImg")}
{item_button("BombBtn", 0, "icon_bomb", "BombItemNum", "BombAddImg")}
{item_button("RollBackBtn", 130, None, "RollBackItemNum", "RollBackAddImg", sprite="chehuibtn_hui")}
{button("PropBarStateBtn", (-80, 80), "btn_round_sky", "icon_arrow_left", anchors="bottom-right", size=96)}
  - name: BombEffectObj
    pos: [0, 70]
    size: [100, 100]
    children:
      - name: BombEffectMiddlePos
        size: [10, 10]
      - name: BombEffectMiddlePos1
        pos: [0, -200]
        size: [10, 10]
""")
    with open(os.path.join(ROOT, name + ".yaml"), "w", encoding="utf-8") as f:
        f.write("\n".join(parts))



def classic():
    cells = []
    for row in range(3):
        for column in range(3):
            cells.append(cell(f"ChessesObj{column + 3 * row}", column, row, ((column - 1) * 216, (1 - row) * 216), (200, 200), 1.0, 3, False))
    # Three big rings at the board's size would run to the window's edges: the tray holds them smaller.
    screen("GameClassicModeUINewUI", cells, 660, tray(1.0, 3, 0.8, 220), SQUARE_BACKGROUND)


def double():
    cells = []
    n = 1
    scale = 0.62
    size = 200 * scale
    step = size + 10
    for row in range(5):
        for column in range(5):
            if abs(column - 2) + abs(row - 2) > 2:
                continue
            # Rows run across the screen's x and columns down it: the double screen's beams are laid for
            # a "horizontal" line (one row) that stands upright.
            cells.append(cell(f"ChessesObj{n}", column, row, ((row - 2) * step, (2 - column) * step), (size, size), scale, 2, False))
            n += 1
    # The diamond's cells are small: the tray shows its pieces larger.
    screen("GameDoubleModeUINewUI", cells, 5 * step, tray(scale, 2, 1.55, 220), SQUARE_BACKGROUND)


def one_ring():
    cells = []
    scale = 0.8
    w, h = 200 * scale, 231 * scale
    n = 0
    for y in (-1, 0, 1):
        for x in (-1, 0, 1):
            px = (w + 8) * (x + y / 2)
            py = -(h * 0.75 + 8) * y
            cells.append(cell(f"ChessesObj{n}", x, y, (round(px, 1), round(py, 1)), (w, h), scale, 2, True))
            n += 1
    # Its background's honeycomb is laid on this board (content/art/sprites.json, "bg_game").
    screen("GameOneRingModeUINewUI", cells, 660, tray(scale, 2, 1.25, 210), "bg_game")


if __name__ == "__main__":
    classic()
    double()
    one_ring()
