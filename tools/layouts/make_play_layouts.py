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

# The tray's lower edge: high enough that the item bar, open at the right edge under the tray, clears the
# pieces' rings, and the bar's buttons stay above the bottom banner's strip (88 high).
TRAY_BOTTOM = 160
# The height (a share of the screen's) at which the item drawer is anchored; the screens place it
# per mode at anchored y -245 (classic), -240 (double), -257 (one-ring) from there: 149, 154 and 137
# above the bottom edge.
PROP_ANCHOR = 394 / 1280



# The first-run tutorial's texts (ids of the text tables).
HINT_PLACE_CELL = 300     # classic: drag onto the glowing cell; one colour clears the cell
HINT_LINE = 301           # classic: three in a row of one colour clear, any ring size
HINT_BOMB = 302           # open the items and tap the bomb
HINT_DROP_BOMB = 303      # drop the bomb on the glowing cell
HINT_DONE = 304           # the tutorial is over
HINT_PLACE_LINE = 305     # double, one-ring: drag onto the glowing cell; three in a row clear
HINT_TWO_LINES = 306      # a two-ring piece clears two lines
HINT_REFRESH = 307        # open the items and tap refresh
HINT_THREE_WAYS = 308     # one-ring: lines run three ways

BOMB, REFRESH, ROLL_BACK = 1, 2, 3


def hint(text_id):
    return {"type": 4, "mHintID": text_id}


def board(cells, piece, key):
    return {"type": 1, "mMapRings": cells, "mMoveRingsData": piece, "mCanPutOnIndex": key}


def item(item_id, cells, piece, refresh_piece=None):
    step = {"type": 3, "mItemId": item_id, "mMapRings": cells, "mMoveRingsData": piece}
    if refresh_piece is not None:
        step["mRefreshRingData"] = refresh_piece
    return step


def guide(key):
    return {"type": 2, "mCanPutOnIndex": key}


# The scripts: preset cells by board key (Column + MaxColumn x Row) with their ring slots (small,
# middle, big; palette indices), the piece for tray slot 0 and the one cell that takes it. Each teaches
# a piece placed, a clear, a line, an item; a board or item step gives the tray only its own piece,
# the last step (a hint) deals a fresh tray and the game goes on.
CLASSIC_SCRIPT = [
    hint(HINT_PLACE_CELL),
    # The centre holds a small and a middle red ring: the big red one makes the cell one colour.
    board({4: [1, 1, 0], 2: [3, 0, 0], 6: [0, 0, 4]}, [0, 0, 1], 4),
    hint(HINT_LINE),
    # Blue rings of three sizes on the diagonal.
    board({0: [0, 2, 0], 8: [0, 0, 2]}, [2, 0, 0], 4),
    hint(HINT_BOMB),
    # A full centre of mixed colours: the bomb clears it.
    item(BOMB, {4: [3, 5, 4]}, [0, 0, 5]),
    hint(HINT_DROP_BOMB),
    guide(4),
    hint(HINT_DONE),
]

# Double: keys Column + 5 x Row on the diamond; rows run across the screen, so 7, 12, 17 is the middle
# row on screen and 11, 12, 13 the middle column.
DOUBLE_SCRIPT = [
    hint(HINT_PLACE_LINE),
    board({7: [1, 0], 17: [0, 1], 6: [0, 4], 18: [2, 0]}, [1, 0], 12),
    hint(HINT_TWO_LINES),
    board({7: [0, 2], 17: [2, 0], 11: [3, 0], 13: [0, 3]}, [2, 3], 12),
    hint(HINT_REFRESH),
    # The piece in the tray clears nothing; the refreshed one completes a line.
    item(REFRESH, {11: [4, 0], 13: [0, 4]}, [0, 5], refresh_piece=[4, 0]),
    guide(12),
    hint(HINT_DONE),
]

# One-ring: keys X + 5 x Y in axial coordinates; the three lines through the centre are -1, 0, 1
# (across), -5, 0, 5 and -4, 0, 4.
ONE_RING_SCRIPT = [
    hint(HINT_PLACE_LINE),
    board({-1: [1, 0], 1: [0, 1], -6: [0, 3], 6: [4, 0]}, [1, 0], 0),
    hint(HINT_THREE_WAYS),
    board({-5: [0, 2], 5: [2, 0], -4: [3, 0], 4: [0, 3]}, [2, 3], 0),
    hint(HINT_BOMB),
    item(BOMB, {0: [5, 4]}, [0, 5]),
    hint(HINT_DROP_BOMB),
    guide(0),
    hint(HINT_DONE),
]


def rings(values, slots):
    values = list(values) + [0] * (3 - len(values))
    return "[" + ", ".join(str(v) for v in values[:3]) + "]"


def tutorial_component(script):
    """The screen root's tutorial component with its script, one step a line where it fits."""
    out = ["  - NewTutorialComponet:", "      NewTutorialData:"]
    for step in script:
        fields = []
        for key in ("type", "mItemId", "mHintID", "mCanPutOnIndex"):
            if key in step:
                fields.append(f"{key}: {step[key]}")
        for key in ("mMoveRingsData", "mRefreshRingData"):
            if key in step:
                fields.append(f"{key}: {rings(step[key], 3)}")
        if "mMapRings" in step:
            cells = ", ".join(f"{{index: {k}, data: {rings(v, 3)}}}" for k, v in step["mMapRings"].items())
            fields.append(f"mMapRings: [{cells}]")
        out.append("        - {" + ", ".join(fields) + "}")
    return "\n".join(out)


def finger(name, rotation, pos, under=""):
    """A pointer: the white finger, its tip at the object's origin (the sprite's tip is its top centre);
    `under` are children drawn before it (not indented)."""
    return f"""- name: {name}
  active: false
  pos: {q(pos)}
  size: [10, 10]
  rotation: {rotation:g}
  children:
{indent(under, 4) + chr(10) if under else ""}    - name: Finger
      pos: [0, -56]
      size: [96, 112]
      components:
        - Image: {{Sprite: finger, RaycastTarget: false}}"""


def tutorial_guides(scale, slots):
    """The guide of board steps: the finger with a faint copy of the step's piece riding above it as a
    lifted piece does, moved by the screen from tray slot 0 into the step's cell. Then the spotlight of
    the item steps: the whole screen dimmed but for a round hole. It is drawn before the item drawer,
    so the open button and the bar stay lit above it; it takes no touches."""
    ghost = f"""- name: Ghost
  pos: [0, 120]
  size: {q((200 * scale, 200 * scale))}
  children:
{indent(ring_images(scale, slots), 4)}"""
    return f"""{indent(finger("NewTutorialObj", 0, (0, 0), under=ghost), 2)}
  - name: NewTutorialFG
    active: false
    anchors: stretch
    components:
      - SpotlightImage: {{HoleSprite: fx_hole, Color: "#000000B3", RaycastTarget: false}}
      - CircleShaderController"""


def tutorial_foreground(hexagonal):
    """The glowing frame that the screen puts over the one cell a tutorial step accepts."""
    sprite = "ItemFG_hex" if hexagonal else "ItemFG"
    image_type = "Simple" if hexagonal else "Sliced"
    return f"""    - name: NewTutorialFG
      active: false
      size: [200, 200]
      components:
        - Image: {{Sprite: {sprite}, Type: {image_type}, Color: "#FFE9A8", RaycastTarget: false}}"""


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


def button(name, pos, sprite, icon, anchors="center", size=96, extra="", settings=""):
    """A round button of our art with a white glyph; `settings` are the UIButton's own (sound, cool-down)."""
    ui_button = f"UIButton: {{{settings}}}" if settings else "UIButton"
    return f"""  - name: {name}
    anchors: {anchors}
    pos: {q(pos)}
    size: [{size}, {size}]
    components:
      - Image: {{Sprite: {sprite}, PreserveAspect: true}}
      - {ui_button}
    children:
      - name: Icon
        size: [{size * 0.6:g}, {size * 0.6:g}]
        components:
          - Image: {{Sprite: {icon}, RaycastTarget: false, PreserveAspect: true}}{extra}"""


# The item buttons hold themselves for a moment after a tap, longer than the bar takes to slide away,
# so a double tap never spends an item twice.
ITEM_BUTTON_COOLDOWN = 0.6


def item_button(name, x, icon, count_name, add_name, pointer_name, sprite="btn_round_sky"):
    """An item button of the bar; with icon None its sprite carries the icon (the roll-back button's two looks)."""
    icon_part = "" if icon is None else f"""
        - name: Icon
          size: [46, 46]
          components:
            - Image: {{Sprite: {icon}, RaycastTarget: false, PreserveAspect: true}}"""
    return f"""    - name: {name}
      pos: [{x}, 0]
      size: [80, 80]
      components:
        - Image: {{Sprite: {sprite}, PreserveAspect: true}}
        - UIButton: {{_cdTimer: {ITEM_BUTTON_COOLDOWN:g}}}
      children:{icon_part}
        - name: {count_name}
          pos: [27, -27]
          size: [36, 36]
          components:
            - Image: {{Sprite: badge_count, RaycastTarget: false}}
            - UIText: {{Content: "3", FontSize: 20, Font: mljxx, Color: "#FFFFFF"}}
        - name: {add_name}
          active: false
          pos: [27, -27]
          size: [36, 36]
          components:
            - Image: {{Sprite: badge_add, RaycastTarget: false}}
{indent(finger(pointer_name, 180, (0, 44)), 8)}"""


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


def item_drawer(prop_y):
    """The items at the right edge: the open button (in its holder) and, in its place, the bar of the
    three item buttons. Both are anchored at the right edge, at PROP_ANCHOR of the height; the screen
    moves them sideways by their anchored x (collapsed: the holder at -40, the bar at 133, past the
    edge; open: the holder at 43, past the edge, the bar at -136). Sized so that each is wholly past
    the edge when away and a few units clear of it when shown: a letterboxed window shows nothing cut
    at the design area's edge."""
    anchor = f"[1, {PROP_ANCHOR:g}, 1, {PROP_ANCHOR:g}]"
    return f"""  - name: PropBtnBG
    anchors: {anchor}
    pos: [-40, {prop_y:g}]
    size: [72, 76]
    children:
      - name: OpenPropBtn
        anchors: stretch
        components:
          - Image: {{Sprite: btn_round_gold, PreserveAspect: true}}
          - UIButton: {{_cdTimer: {ITEM_BUTTON_COOLDOWN:g}}}
        children:
          - name: Icon
            pos: [0, 3]
            size: [44, 44]
            components:
              - Image: {{Sprite: icon_magic, RaycastTarget: false, PreserveAspect: true}}
          - name: CanUseItemCount
            pos: [-26, 26]
            size: [34, 34]
            components:
              - Image: {{Sprite: badge_count, RaycastTarget: false}}
              - Text: {{Content: "3", FontSize: 20, Font: mljxx, Color: "#FFFFFF"}}
          - name: OpenPropAddImg
            active: false
            pos: [-26, 26]
            size: [34, 34]
            components:
              - Image: {{Sprite: badge_add, RaycastTarget: false}}
{indent(finger("UseItemTutorialObj", -90, (-44, 0)), 6)}
  - name: PropBar
    anchors: {anchor}
    pos: [133, {prop_y:g}]
    size: [258, 100]
    components:
      - Image: {{Sprite: itembar_bg, Type: Sliced, RaycastTarget: false}}
    children:
{item_button("RefreshBtn", -84, "icon_refresh", "RefreshItemNum", "RefreshAddImg", "RefreshTutorialObj")}
{item_button("BombBtn", 0, "icon_bomb", "BombItemNum", "BombAddImg", "BombTutorialObj")}
{item_button("RollBackBtn", 84, None, "RollBackItemNum", "RollBackAddImg", "RollBackTutorialObj", sprite="chehuibtn_hui")}
  - name: PropBarStateBtn
    active: false
    anchors: {anchor}
    pos: [-310, {prop_y:g}]
    size: [72, 72]
    components:
      - Image: {{Sprite: btn_round_sky, PreserveAspect: true}}
      - UIButton: {{_btnSound: Close_UI}}
    children:
      - name: Icon
        size: [42, 42]
        components:
          - Image: {{Sprite: icon_arrow_right, RaycastTarget: false, PreserveAspect: true}}"""


def screen(name, cells, board_size, pieces, background, prop_y, script, ring_scale, slots, hexagonal=False):
    border = board_size / 2 + 24
    parts = [f"""# {name}: the play screen. Written by tools/layouts/make_play_layouts.py.
name: {name}
anchors: stretch
components:
{tutorial_component(script)}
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
{indent(button("BackBtn", (70, 0), "btn_round_sky", "icon_back", anchors="left", settings="_btnSound: Close_UI"), 4)}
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
          - UIButton
{indent(button("RefreshGameBtn", (-70, 0), "btn_round_mint", "icon_refresh", anchors="right"), 4)}
{indent(coin_counter(), 2)}
  - name: Layout
    pos: [0, 70]
    size: [{board_size:g}, {board_size:g}]
    children:"""]
    parts.extend(cells)
    parts.append(tutorial_foreground(hexagonal))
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
    pos: [0, {TRAY_BOTTOM:g}]
    size: [700, 240]
    children:""")
    parts.extend(pieces)
    parts.append(f"""{tutorial_guides(ring_scale, slots)}
{item_drawer(prop_y)}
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
    screen("GameClassicModeUINewUI", cells, 660, tray(1.0, 3, 0.8, 220), SQUARE_BACKGROUND, -245, CLASSIC_SCRIPT, 1.0, 3)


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
    screen("GameDoubleModeUINewUI", cells, 5 * step, tray(scale, 2, 1.55, 220), SQUARE_BACKGROUND, -240, DOUBLE_SCRIPT, scale, 2)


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
    screen("GameOneRingModeUINewUI", cells, 660, tray(scale, 2, 1.25, 210), "bg_game", -257, ONE_RING_SCRIPT, scale, 2, hexagonal=True)


if __name__ == "__main__":
    classic()
    double()
    one_ring()
