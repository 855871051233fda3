#!/usr/bin/env python3
"""Writes the store's layout (assets/Prefabs/UI/StoreUI.yaml), the bag's (BagUI.yaml) and the quick store's (StoreTypeUI.yaml).

The store is a full screen over the menu or a game: its own coin counter under the coin bar, a title,
a bar of the item counts with the bag button, the two tabs, and a light panel holding the native-ad
place and the two lists. The bag is a pop-up panel over a dimmed backdrop. Rows are templates that
the screens copy. Run this after changing a position or a size and commit the YAML it writes."""
import os

from layout_parts import COIN_COUNTER_POS, COIN_COUNTER_SIZE, coin_counter_children, image_component as image, indent, node, q

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "Prefabs", "UI")

SLATE = "#2B2F4A"
SLATE_SOFT = "#5C6285"
FONT = "mljxx"

# The light panel under the tabs, from the screen's edges: left, bottom, right, top.
PANEL = (20, 28, 20, 452)
# The ad takes the top of the panel's lists: the views start 18 below the panel's top without an ad
# and 190 below it with one (the native-ad slot's values), so the ad area is 172 high.
VIEW_TOP_WITHOUT_AD = -18
VIEW_TOP_WITH_AD = -190
# The quick store's ad takes the top 170 units of its list.
NATIVE_AD_QUICK = 170
ROW_HEIGHT = 150


def stretch_box(left, bottom, right, top):
    """Anchors, position and size of a rectangle stretched over its parent less the four insets (pivot in the middle)."""
    return dict(anchors="stretch", pos=((left - right) / 2, (bottom - top) / 2), size=(-(left + right), -(bottom + top)))


def text(content, size, color="#FFFFFF", align=None, shadow=True, extra=""):
    parts = [f'Content: "{content}"', f"FontSize: {size:g}", f"Font: {FONT}", f'Color: "{color}"']
    if align:
        parts.append(f"Alignment: {align}")
    if shadow:
        parts.append('ShadowColor: "#14173D99"')
    if extra:
        parts.append(extra)
    return "Text: {" + ", ".join(parts) + "}"


def localized(key, size):
    return f'LocalizationLanguage: {{key: "{key}", ChineseInfo: {{fontName: {FONT}, fontSize: {size}}}, EnglishInfo: {{fontName: {FONT}, fontSize: {size}}}, DEInfo: {{fontName: {FONT}, fontSize: {size - 4}}}}}'


def label(name, key, font, color="#FFFFFF", align=None, shadow=True, **place):
    """A text of the texts table, by its id."""
    return node(name, **place, comps=[text("", font, color, align, shadow), localized(key, font)])


def icon(name, sprite, size, **place):
    return node(name, size=(size, size), **place, comps=[image(sprite, extra="PreserveAspect: true")])


def round_button(name, sprite, glyph, size=96, **place):
    """A round button of our art (its pressed twin shows while pressed) with a white glyph."""
    return node(name, size=(size, size * 118 / 112), **place,
                comps=[image(sprite, raycast=True, extra="PreserveAspect: true"), "UIButton"],
                children=[icon("Icon", glyph, size * 0.52, pos=(0, 3))])


def pill(name, sprite, width, height, *, raycast=True, comps=(), children=(), **place):
    """A pill of our art drawn at least 95 high (its 9-slice insets) and scaled down to the height wanted."""
    k = min(1.0, height / 95)
    return node(name, size=(width / k, height / k), scale=k, **place,
                comps=[image(sprite, sliced=True, raycast=raycast), *comps], children=children)


def tag(name, sprite, key, width, **place):
    return node(name, size=(width, 36), **place, comps=[image(sprite, sliced=True)],
                children=[label("Label", key, 20, anchors="stretch", pos=(0, 1))])


def scroll_view(name, path, rows, active=True, insets=(14, 14, 14, -VIEW_TOP_WITHOUT_AD)):
    """A vertical list filling its parent less the insets (by default the store's panel under the ad's place): the rows stack in a column sized to them."""
    base = f"{path}/{name}"
    return node(name, active=active, **stretch_box(*insets),
                comps=[f'ScrollView: {{Content: {{ref: "{base}/Viewport/Content"}}, Viewport: {{ref: "{base}/Viewport"}}, Horizontal: false, MovementType: Elastic}}'],
                children=[node("Viewport", anchors="stretch",
                               comps=['Image: {Color: "#FFFFFF00"}', "RectMask: {Softness: [0, 12]}"],
                               children=[node("Content", anchors=[0, 1, 1, 1], pivot=(0.5, 1), size=(0, 0),
                                              comps=["VerticalLayoutGroup: {ChildControlWidth: true, PaddingTop: 4, PaddingBottom: 12}",
                                                     "ContentSizeFitter: {VerticalFit: PreferredSize}"],
                                              children=rows)])])


def separator(name="img_line"):
    return node(name, anchors=[0, 0, 1, 0], pivot=(0.5, 0), pos=(0, 0), size=(-40, 2),
                comps=[image("pixel_white", color="#C9CFEA")])


def pack_icon():
    return node("img_icon", anchors="left", pos=(82, 0), size=(112, 112), comps=[image("store_gold_1")])


def pack_lines(width):
    return node("Text_des", anchors="left", pivot=(0, 0.5), pos=(150, 0), size=(width, 120),
                comps=[text("", 30, SLATE, "MiddleLeft", shadow=False)])


def gold_row():
    button = pill("btn_buy", "btn_pill_gold", 196, 84, anchors="right", pos=(-116, 8), comps=["UIButton"], children=[
        node("Text_price", anchors="stretch", comps=[text("", 40, "#FFFFFF", extra='ShadowOffset: [0, -3]')]),
        icon("adIcon", "icon_play", 56, pos=(0, 3)),
        node("Image_gray", anchors="stretch", comps=[image("hui", sliced=True, extra="Enabled: false")], children=[
            tag("Image_free", "tag_mint", 216, 84, anchors="top-right", pos=(-20, 4)),
            tag("Image_double", "tag_coral", 217, 150, anchors="top", pos=(0, 6)),
        ]),
    ])
    return node("StoreGoldItem", active=False, size=(640, ROW_HEIGHT), children=[
        pack_icon(), pack_lines(250), button,
        node("Text_countdown", anchors="right", pos=(-116, -50), size=(196, 32),
             comps=[text("", 26, SLATE_SOFT, shadow=False)]),
        separator("Line"),
    ])


def no_ad_row():
    return node("StoreNoAd", size=(640, 168), children=[
        node("Badge", anchors="left", pos=(82, 8), size=(96, 96), comps=[image("btn_round_coral", extra="PreserveAspect: true")],
             children=[icon("Icon", "icon_play", 44, pos=(0, 4)),
                       node("Cross", pos=(0, 4), size=(66, 8), rotation=45, comps=[image("pixel_white", sliced=True, color="#FFFFFF")])]),
        label("Title", 218, 32, SLATE, "MiddleLeft", False, anchors="top-left", pivot=(0, 1), pos=(150, -22), size=(420, 40)),
        node("Progress", anchors="top-left", pivot=(0, 1), pos=(150, -76), size=(440, 28),
             comps=[image("coinbar_bg", sliced=True, color="#2B2F4A"), 'Slider: {FillRect: {ref: "Content/ViewGold/Viewport/Content/StoreNoAd/Progress/Fill"}}'],
             children=[node("Fill", anchors="stretch", comps=[image("progress_fill", sliced=True)])]),
        node("Text_NoADdes", anchors="top-left", pivot=(0, 1), pos=(150, -112), size=(460, 40),
             comps=[text("", 24, SLATE_SOFT, "MiddleLeft", shadow=False)]),
        separator("Line"),
    ])


def item_row():
    button = pill("btn_buy", "btn_pill_gold", 196, 84, anchors="right", pos=(-116, 0), comps=["UIButton"], children=[
        icon("Coin", "icon_coin", 44, anchors="left", pos=(40, 3)),
        node("Text_price", anchors="stretch", pos=(22, 0), comps=[text("", 38, "#FFFFFF", extra='ShadowOffset: [0, -3]')]),
        node("Image_grey", active=False, anchors="stretch", comps=[image("hui", sliced=True, raycast=True)],
             children=[label("Label", 219, 32, anchors="stretch", pos=(0, 3))]),
    ])
    return node("StoreItemItem", active=False, size=(640, ROW_HEIGHT), children=[
        pack_icon(), pack_lines(240), button,
        node("Text_limit", anchors="right", pos=(-116, -56), size=(196, 30), comps=[text("", 24, SLATE_SOFT, shadow=False)]),
        separator(),
    ])


def counter(name, sprite, x):
    short = name[:-3]
    return node(name, anchors="left", pos=(x, 0), size=(124, 80), children=[
        icon("Icon", sprite, 60, anchors="left", pos=(30, 0)),
        node(f"{short}ItemNum", anchors="left", pivot=(0, 0.5), pos=(64, 0), size=(60, 50), comps=[text("0", 32, "#FFFFFF", "MiddleLeft")]),
    ])


def tab(name, key, x, sprite_icon, extra_children=()):
    return node(name, anchors="left", pos=(x, 0), size=(272, 76),
                comps=['Image: {Color: "#FFFFFF00"}', f'Toggle: {{Graphic: {{ref: "Toggle/{name}/On"}}, Group: {{ref: Toggle}}{", IsOn: true" if name == "Toggle_Gold" else ""}}}'],
                children=[
                    pill("On", "btn_pill_gold", 272, 76, raycast=False),
                    icon("Icon", sprite_icon, 48, pos=(-52, 2)),
                    label("Label", key, 32, anchors="stretch", pos=(24, 2)),
                    *extra_children,
                ])


def store():
    left, bottom, right, top = PANEL
    content = node("Content", **stretch_box(left, bottom, right, top),
                   comps=[image("panel", sliced=True, raycast=True)],
                   children=[
                       node("img_top", anchors=[0, 1, 1, 1], pivot=(0.5, 1), pos=(0, VIEW_TOP_WITHOUT_AD),
                            size=(-28, VIEW_TOP_WITHOUT_AD - VIEW_TOP_WITH_AD), children=[
                                node("adsize", active=False, anchors="stretch",
                                     comps=[image("panel_inset", sliced=True, color="#FFFFFF80")], children=[
                                         node("topleft", anchors="top-left", size=(4, 4)),
                                         node("bottomright", anchors="bottom-right", size=(4, 4)),
                                     ]),
                            ]),
                       scroll_view("ViewGold", "Content", [gold_row(), no_ad_row()]),
                       scroll_view("ViewItem", "Content", [item_row()], active=False),
                   ])
    prop_bar = node("PropBar", anchors="top", pos=(-48, -292), size=(560, 96), comps=[image("itembar_bg", sliced=True)], children=[
        counter("BombBtn", "icon_bomb", 82),
        counter("RollBackBtn", "icon_rollback", 214),
        counter("RefreshBtn", "icon_refresh", 346),
        counter("ReviveBtn", "icon_heart", 478),
    ])
    toggles = node("Toggle", anchors="top", pos=(0, -402), size=(572, 92), comps=[image("itembar_bg", sliced=True), "ToggleGroup"], children=[
        tab("Toggle_Gold", 211, 146, "icon_coin", [tag("FreeIcon", "tag_mint", 216, 84, anchors="top-right", pos=(-8, 8))]),
        tab("Toggle_Item", 212, 426, "icon_bomb"),
    ])
    sparkle = node("Sparkles", pos=(0, 0), size=(10, 10), comps=[
        "ParticleEmitter: {Sprite: fx_star, Blend: Additive, Shape: Line, Length: 300, Direction: Outward, Loop: true, Rate: 3, Duration: 1,"
        " MaxParticles: 12, StartLifetime: {Min: 1.2, Max: 1.8}, StartSpeed: {Min: 6, Max: 18}, StartSize: {Min: 14, Max: 26},"
        " AngularVelocity: {Min: -60, Max: 60}, FadeOut: true}",
        'StoreUI_ParticleColorCtl: {mParticleSystem: {ref: "Title/Sparkles"}, HideColor: "#FFFFFF00", ShowColor: "#FFF1CCFF"}',
    ])
    children = [
        node("BG", anchors="stretch", comps=[image("bg_menu", raycast=True, extra="FillsLetterbox: true")]),
        node("ResBar", anchors="top-left", pivot=(0, 1), pos=COIN_COUNTER_POS, size=COIN_COUNTER_SIZE,
             comps=[image("coinbar_bg", sliced=True)], children=[coin_counter_children()]),
        round_button("btn_close", "btn_round_coral", "icon_close", 92, anchors="top-right", pos=(-66, -70)),
        node("Title", anchors="top", pos=(0, -178), size=(380, 84), comps=[image("ribbon_gold", sliced=True)], children=[
            sparkle, label("Text", 210, 44, anchors="stretch", pos=(0, 6)),
        ]),
        prop_bar,
        round_button("Bag", "btn_round_gold", "icon_bag", 88, anchors="top", pos=(282, -292)),
        toggles,
        content,
        node("seeAdRewardGoldTran", anchors="top", pos=(-240, -560), size=(10, 10)),
    ]
    header = ("# StoreUI: the store, over the menu or a game (Middle canvas, fades in and out). Written by\n"
              "# tools/layouts/make_store_layouts.py: change the script, not this file.\n")
    return header + unindent_root(node("StoreUI", anchors="stretch", children=children)) + "\n"


def quick_counter(name, sprite):
    """An item count of the quick store: one pill with the icon and the number; only the offered type's shows."""
    short = name[:-3]
    return node(name, size=(188, 72), comps=[image("coinbar_bg", sliced=True)], children=[
        icon("Icon", sprite, 64, anchors="left", pos=(34, 0)),
        node(f"{short}ItemNum", anchors="left", pivot=(0, 0.5), pos=(78, 0), size=(96, 50), comps=[text("0", 34, "#FFFFFF", "MiddleLeft")]),
    ])


def quick_store():
    # The panel's top edge, the list's top edge (the ad takes its top 170 units when one shows) and bottom edge.
    panel_top, list_top, list_bottom = 330, 196, -470
    list_height = list_top - list_bottom
    content = node("Content", pos=(0, (list_top + list_bottom) / 2), size=(652, list_height), children=[
        node("adsize", active=False, anchors=[0, 1, 1, 1], pivot=(0.5, 1), pos=(0, 0), size=(0, -NATIVE_AD_QUICK),
             comps=[image("panel_inset", sliced=True, color="#FFFFFF80")], children=[
                 node("topleft", anchors="top-left", size=(4, 4)),
                 node("bottomright", anchors="bottom-right", size=(4, 4)),
             ]),
        scroll_view("ViewItem", "Content", [item_row()], insets=(0, 0, 0, 0)),
    ])
    sparkle = node("Sparkles", pos=(0, 0), size=(10, 10), comps=[
        "ParticleEmitter: {Sprite: fx_star, Blend: Additive, Shape: Line, Length: 260, Direction: Outward, Loop: true, Rate: 3, Duration: 1,"
        " MaxParticles: 10, StartLifetime: {Min: 1.2, Max: 1.8}, StartSpeed: {Min: 6, Max: 18}, StartSize: {Min: 14, Max: 26},"
        " AngularVelocity: {Min: -60, Max: 60}, FadeOut: true}",
        'StoreUI_ParticleColorCtl: {mParticleSystem: {ref: "Title/Sparkles"}, HideColor: "#FFFFFF00", ShowColor: "#FFF1CCFF"}',
    ])
    panel_bottom = list_bottom - 16
    children = [
        node("Mask", anchors="stretch", comps=['Image: {Sprite: pixel_white, Color: "#0000008C", FillsLetterbox: true}']),
        node("ResBar", anchors="top-left", pivot=(0, 1), pos=COIN_COUNTER_POS, size=COIN_COUNTER_SIZE,
             comps=[image("coinbar_bg", sliced=True)], children=[coin_counter_children()]),
        node("Panel", pos=(0, (panel_top + panel_bottom) / 2), size=(680, panel_top - panel_bottom), comps=[image("panel", sliced=True, raycast=True)]),
        node("Title", pos=(0, panel_top), size=(340, 84), comps=[image("ribbon_gold", sliced=True)], children=[
            sparkle, label("Text", 212, 44, anchors="stretch", pos=(0, 6)),
        ]),
        # The four counters share one place: only the offered type's shows (by its object's name).
        node("PropBar", pos=(-20, 244), size=(188, 72), children=[
            quick_counter("BombBtn", "icon_bomb"),
            quick_counter("RollBackBtn", "icon_rollback"),
            quick_counter("RefreshBtn", "icon_refresh"),
            quick_counter("ReviveBtn", "icon_heart"),
        ]),
        round_button("Bag", "btn_round_gold", "icon_bag", 80, pos=(150, 248)),
        round_button("btn_close", "btn_round_coral", "icon_close", 84, pos=(318, panel_top - 8)),
        content,
    ]
    header = ("# StoreTypeUI: the quick store, a panel of item packs over a game (Middle canvas, fades in and out).\n"
              "# Written by tools/layouts/make_store_layouts.py: change the script, not this file.\n")
    return header + unindent_root(node("StoreTypeUI", anchors="stretch", children=children)) + "\n"


def bag_row():
    return node("Item", active=False, size=(560, 132), comps=["BagItem"], children=[
        node("Back", anchors="stretch", pos=(0, 0), size=(0, -12), comps=[image("panel_inset", sliced=True)]),
        node("Icon", anchors="left", pos=(70, 0), size=(80, 80), comps=[image("item_bomb")]),
        node("Name", anchors="top-left", pivot=(0, 1), pos=(130, -18), size=(300, 40), comps=[text("", 32, SLATE, "MiddleLeft", shadow=False)]),
        node("Desc", anchors="top-left", pivot=(0, 1), pos=(130, -60), size=(310, 56), comps=[text("", 22, SLATE_SOFT, "UpperLeft", shadow=False)]),
        node("NumBack", anchors="right", pos=(-60, 0), size=(96, 56), comps=[image("coinbar_bg", sliced=True, color="#2B2F4A")]),
        node("Num", anchors="right", pos=(-60, 0), size=(96, 56), comps=[text("0", 32)]),
    ])


def bag():
    path = "root/Scroll View"
    rows = bag_row()
    scroll = node("Scroll View", anchors="top", pivot=(0.5, 1), pos=(0, -92), size=(580, 570),
                  comps=[f'ScrollView: {{Content: {{ref: "{path}/Viewport/Content"}}, Viewport: {{ref: "{path}/Viewport"}}, Horizontal: false, MovementType: Elastic, Inertia: true}}'],
                  children=[node("Viewport", anchors="stretch", comps=['Image: {Color: "#FFFFFF00"}', "RectMask: {Softness: [0, 10]}"], children=[
                      node("Content", anchors=[0, 1, 0, 1], pivot=(0, 1), pos=(10, 0), size=(560, 0),
                           comps=[f'UIDynamic: {{scrollRect: {{ref: "{path}"}}, content: {{ref: "{path}/Viewport/Content"}}, goItemPrefab: {{ref: "{path}/Viewport/Content/Item"}}, cellWidth: 560, cellHeight: 132, viewCount: 6}}'],
                           children=[rows]),
                  ])])
    root = node("root", size=(640, 860), pos=(0, 10), comps=[image("panel", sliced=True, raycast=True)], children=[
        node("Title", anchors="top", pos=(0, 6), size=(340, 84), comps=[image("ribbon_sky", sliced=True)],
             children=[label("Text", 213, 40, anchors="stretch", pos=(0, 6))]),
        scroll,
        pill("ToStore", "btn_pill_mint", 220, 84, pos=(122, -322), comps=["UIButton"],
             children=[label("Label", 214, 38, anchors="stretch", pos=(0, 5))]),
        pill("Close", "btn_pill_coral", 220, 84, pos=(-122, -322), comps=["UIButton"],
             children=[label("Label", 69, 38, anchors="stretch", pos=(0, 5))]),
    ])
    children = [
        node("Mask", anchors="stretch", comps=['Image: {Sprite: pixel_white, Color: "#0000008C", FillsLetterbox: true}', "UIButton: {_btnSound: Close_UI}"]),
        root,
    ]
    header = ("# BagUI: the bag, a pop-up over a dimmed backdrop (Top canvas; \"root\" pops in and out). Written by\n"
              "# tools/layouts/make_store_layouts.py: change the script, not this file.\n")
    return header + unindent_root(node("BagUI", anchors="stretch", children=children)) + "\n"


def unindent_root(text):
    """The root object is the document itself: drop the list dash and one level of indentation."""
    lines = text.split("\n")
    return "\n".join([lines[0][2:]] + [line[2:] if line.startswith("  ") else line for line in lines[1:]])


def write(name, text):
    with open(os.path.join(ROOT, name + ".yaml"), "w", encoding="utf-8") as f:
        f.write(text)


if __name__ == "__main__":
    write("StoreUI", store())
    write("BagUI", bag())
    write("StoreTypeUI", quick_store())
