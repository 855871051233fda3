#!/usr/bin/env python3
"""Writes the settings screen and the screens it leads to, with the share and rate-us dialogs
(assets/Prefabs/UI/SettingUI.yaml, GameRuleUI.yaml, AboutUsUI.yaml, CDKeyUI.yaml, ShareUI.yaml,
EvaluationUI.yaml).

The settings rows share one shape, and so do the four pop dialogs (a dim backdrop that closes them
and a light box "Root" that pops in); both are built here once. Texts are text ids, shown in the
player's language by LocalizationLanguage; the screens write only the texts their code owns.
Run this after changing a position or a size and commit the YAML it writes."""
import os

from layout_parts import image_component, indent, node, q

HERE = os.path.dirname(__file__)
UI = os.path.join(HERE, "..", "..", "assets", "Prefabs", "UI")

SLATE = "#2B2F4A"
MUTED = "#6B7196"
SKY_TEXT = "#3A86E0"
GOLD_TEXT = "#F08A1C"


def block(text, n):
    """Indents a block of YAML list items by n spaces (for nesting under "children:")."""
    return indent(text.strip("\n"), n)


def localized(key, size, en=None, de=None, ui_text=False):
    en = en or size
    de = de or en
    kind = ", type: UIText" if ui_text else ""
    return (f'LocalizationLanguage: {{key: "{key}"{kind}, ChineseInfo: {{fontName: mljxx, fontSize: {size}}}, '
            f'EnglishInfo: {{fontName: mljxx, fontSize: {en}}}, DEInfo: {{fontName: mljxx, fontSize: {de}}}}}')


def text(name, key=None, size=30, color=SLATE, align="MiddleCenter", pos=(0, 0), dims=(400, 50), anchors=None,
         shadow=None, ui_text=False, best_fit=True, min_size=None, spacing=None, en=None, de=None, content="",
         active=True, extra_children=""):
    """A text object; with a key its content comes from the text tables."""
    comp = "UIText" if ui_text else "Text"
    parts = [f'Content: "{content}"', f"FontSize: {size}", "Font: mljxx", f'Color: "{color}"']
    if align != "MiddleCenter":
        parts.append(f"Alignment: {align}")
    if shadow:
        parts.append(f'ShadowColor: "{shadow}"')
    if spacing:
        parts.append(f"LineSpacing: {spacing}")
    if best_fit:
        parts.append(f"BestFit: true, MinFontSize: {min_size or max(14, int(size * 0.6))}")
    parts.append("RaycastTarget: false")
    comps = [f"{comp}: {{{', '.join(parts)}}}"]
    if key is not None:
        comps.append(localized(key, size, en, de, ui_text))
    return place(name, active, anchors, pos, dims, None, comps, extra_children)


def place(name, active, anchors, pos, dims, scale, comps, children):
    """An object of these layouts: inactive only when asked, a position only when it is not the centre."""
    return node(name, active=None if active else False, anchors=anchors, pos=pos if pos != (0, 0) else None,
                size=dims, scale=scale, comps=comps, children=[children] if children else ())


def image(name, sprite, pos=(0, 0), dims=(80, 80), anchors=None, color=None, sliced=False, raycast=False, extra="",
          children="", active=True, scale=None, additive=False, aspect=True):
    look = (["PreserveAspect: true"] if aspect and not sliced else []) + (["Blend: Additive"] if additive else [])
    comps = [image_component(sprite, sliced, raycast, color, ", ".join(look))] + ([extra] if extra else [])
    return place(name, active, anchors, pos, dims, scale, comps, children)


def pill(name, sprite, label, key, pos, dims=(260, 96), shadow="#1E7A5399", ui_text=True, active=True):
    """A pill button with its label."""
    return image(name, sprite, pos, dims, sliced=True, raycast=True, extra="UIButton", active=active,
                 children=text(label, key, 34, "#FFFFFF", anchors="stretch", pos=(0, 3), dims=(-28, 0),
                               shadow=shadow, ui_text=ui_text, min_size=20))


def round_button(name, sprite, icon, pos, size=88, anchors=None):
    return image(name, sprite, pos, (size, size * 118 / 112), anchors=anchors, raycast=True, extra="UIButton",
                 children=image("Icon", icon, dims=(size * 0.56, size * 0.56)))


BACKDROP = '''- name: btn_BGClose
  anchors: stretch
  components:
    - Image: {Sprite: pixel_white, Color: "#05061AA6", FillsLetterbox: true}
    - UIButton'''


def ribbon(title_key, sprite="ribbon_sky", width=420, shadow="#1E215080"):
    return image("TitleBG", sprite, (0, 18), (width, 100), anchors="top", sliced=True,
                 children=text("Title", title_key, 42, "#FFFFFF", anchors="stretch", pos=(0, 8), dims=(-70, 0),
                               shadow=shadow, min_size=26))


def write(name, comment, body):
    header = f"# {name}: {comment} Written by tools/layouts/make_settings_layouts.py.\n"
    with open(os.path.join(UI, name + ".yaml"), "w", encoding="utf-8") as f:
        f.write(header + body.strip("\n") + "\n")


# ================= the settings screen =================

ROW_W, ROW_H = 592, 96


def row_shell(name, icon, children, active=True):
    """A settings row: a recessed strip with its icon on the left."""
    state = "" if active else "\n  active: false"
    return f"""- name: {name}{state}
  size: {q((ROW_W, ROW_H))}
  components:
    - Image: {{Sprite: panel_inset, Type: Sliced, RaycastTarget: false}}
  children:
{block(image("Icon", icon, (54, 0), (62, 62), anchors="left"), 4)}
{block(children, 4)}"""


def link_row(name, icon, button, label, active=True):
    """A row that opens something: the whole strip is the button, with a chevron at its end."""
    path = f"items/{name}"
    children = f"""- name: {button}
  anchors: stretch
  components:
    - Image: {{Color: "#FFFFFF00"}}
    - UIButton: {{TargetGraphic: {{ref: "{path}", type: Image}}}}
  children:
{block(text(label, None, 32, SLATE, "MiddleLeft", pos=(24, 0), dims=(-192, 0), anchors="stretch"), 4)}
{block(image("Arrow", "icon_next", (-44, 0), (38, 38), anchors="right"), 4)}"""
    return row_shell(name, icon, children, active)


def switch(name="bg"):
    """An on/off switch: the grey track is the button; "obj_on" lays the mint track and moves the knob."""
    knob_off = image("Knob", "switch_knob", (-36, 0), (60, 60))
    knob_on = image("Knob", "switch_knob", (36, 0), (60, 60))
    off = f"""- name: obj_off
  anchors: stretch
  children:
{block(knob_off, 4)}
{block(text("Text_off", None, 24, "#FFFFFF", pos=(24, 1), dims=(60, 40), shadow="#4A508099", min_size=14), 4)}"""
    on = f"""- name: obj_on
  anchors: stretch
  active: false
  children:
{block(image("Track", "switch_on", dims=(136, 64), aspect=False), 4)}
{block(knob_on, 4)}
{block(text("Text_on", None, 24, "#FFFFFF", pos=(-24, 1), dims=(60, 40), shadow="#1E7A5399", min_size=14), 4)}"""
    return image(name, "switch_off", (-88, 0), (136, 64), anchors="right", raycast=True, aspect=False,
                 extra="UIButton", children=off + "\n" + on)


def switch_row(name, icon, holder, label):
    children = f"""- name: {holder}
  anchors: stretch
  children:
{block(text(label, None, 32, SLATE, "MiddleLeft", pos=(-26, 0), dims=(-292, 0), anchors="stretch"), 4)}
{block(switch(), 4)}"""
    return row_shell(name, icon, children)


def ad_row():
    """The native ad's place among the rows: the host draws the ad between the two markers."""
    return f"""- name: adsize
  active: false
  size: {q((ROW_W, 200))}
  children:
    - name: bg
      anchors: stretch
      components:
        - Image: {{Sprite: panel_inset, Type: Sliced, Color: "#FFFFFF80", RaycastTarget: false}}
      children:
        - name: topleft
          anchors: top-left
          size: [4, 4]
        - name: bottomright
          anchors: bottom-right
          size: [4, 4]"""


def setting_ui():
    rows = "\n".join([
        link_row("SettingItem_rules", "icon_rules", "btn_click_rules", "Text_rules"),
        link_row("SettingItem_aboutus", "icon_info", "btn_click_aboutus", "Text_aboutus"),
        switch_row("SettingItem_sound", "icon_speaker_on", "btn_click_sound", "Text_sound"),
        link_row("SettingItem_recover", "icon_refresh", "btn_click_recover", "Text_recover", active=False),
        switch_row("SettingItem_eye", "icon_eye_on", "btn_click_eye", "Text_eye"),
        link_row("SettingItem_evaluation", "icon_star", "btn_click", "Text_evaluation"),
        link_row("SettingItem_noad", "icon_coin", "btn_click_noad", "Text_noad", active=False),
        link_row("SettingItem_cdkey", "icon_ticket", "btn_click_cdkey", "Text_cdkey"),
        ad_row(),
    ])
    body = f"""name: SettingUI
anchors: stretch
children:
  - name: BG
    anchors: stretch
    components:
      - Image: {{Sprite: bg_menu, RaycastTarget: true, FillsLetterbox: true}}
{block(image("TitleBG", "ribbon_sky", (0, -150), (440, 100), anchors="top", sliced=True,
             children=text("Title", 250, 44, "#FFFFFF", anchors="stretch", pos=(0, 8), dims=(-80, 0), shadow="#1E215080")), 2)}
  - name: items
    anchors: top
    pivot: [0.5, 1]
    pos: [0, -226]
    size: [640, 0]
    components:
      - Image: {{Sprite: panel, Type: Sliced, RaycastTarget: false}}
      - VerticalLayoutGroup: {{Spacing: 14, PaddingLeft: 24, PaddingRight: 24, PaddingTop: 26, PaddingBottom: 32, ChildControlWidth: true, ChildAlignment: UpperCenter}}
      - ContentSizeFitter: {{VerticalFit: PreferredSize}}
    children:
{block(rows, 6)}
{block(round_button("btn_close", "btn_round_coral", "icon_close", (-64, -64), size=96, anchors="top-right"), 2)}
"""
    write("SettingUI", "the settings screen. The rows stack in the light panel, which grows and shrinks with the rows shown; the ad row takes a random place among them when an ad shows.", body)


# ================= the rules =================

PAGE_W, PAGE_H = 576, 640

def rings(name, pos, scale, slots):
    """A ring stack drawn from the ring sprites: slots holds a ring colour number per slot (0: none)."""
    ring = [88, 140, 192]
    halo = [104, 156, 208]
    kids = []
    for i in reversed(range(len(slots))):
        if slots[i]:
            s = halo[i] * scale
            kids.append(image(f"Halo{i}", f"color_{slots[i]}_{i}_0", dims=(s, s)))
    for i in reversed(range(len(slots))):
        if slots[i]:
            s = ring[i] * scale
            kids.append(image(f"Ring{i}", f"color_{slots[i]}_{i}", dims=(s, s)))
    return f"- name: {name}\n  pos: {q(pos)}\n  size: [10, 10]\n  children:\n" + block("\n".join(kids), 4)


def cell(name, pos, scale, slots):
    """A board cell with its rings, at a scale of the board's own 200-unit cells."""
    return image(name, "cell_square", pos, (200, 200), sliced=True, scale=scale,
                 children=rings("Rings", (0, 0), 1, slots))


def page(name, x, heading, body, art):
    return f"""- name: {name}
  pos: [{x}, 0]
  size: {q((PAGE_W, PAGE_H))}
  children:
{block(text("Heading", heading, 38, SKY_TEXT, pos=(0, 276), dims=(520, 56), min_size=26), 4)}
{block(image("Art", "panel_dark", (0, 116), (520, 240), sliced=True, children=art), 4)}
{block(text("Body", body, 30, SLATE, "UpperLeft", pos=(0, -160), dims=(520, 296), spacing=1.2, min_size=18, en=27, de=25), 4)}"""


def rules_pages():
    placing = "\n".join([
        image("Socket", "tray_socket_3", (-150, 0), (200, 200), scale=0.9,
              children=rings("Piece", (0, 0), 1, [0, 3, 0]) + "\n" + image("Finger", "finger", (40, -62), (96, 112))),
        image("Arrow", "icon_arrow_right", (-6, 0), (64, 64)),
        cell("Cell", (146, 0), 0.9, [1, 0, 8]),
    ])
    clearing = "\n".join([
        cell("Cell0", (-152, 0), 0.68, [2, 1, 0]),
        cell("Cell1", (0, 0), 0.68, [0, 4, 1]),
        cell("Cell2", (152, 0), 0.68, [1, 0, 3]),
        image("Beam", "fx_beam", (0, 0), (470, 40), sliced=True, color="#FF5A5AE0", additive=True, aspect=False),
        image("Glow", "fx_glow", (0, 0), (520, 120), color="#FF5A5A60", additive=True, aspect=False),
    ])
    scoring = "\n".join([
        text("Combo", None, 34, "#FFFFFF", pos=(0, 84), dims=(460, 44), shadow="#0E1030CC", content="×1      ×2      ×3", best_fit=False),
        text("Points", None, 44, "#FFC83D", pos=(0, 38), dims=(460, 56), shadow="#0E1030CC", content="+3      +6      +9", best_fit=False),
        image("Bomb", "btn_round_coral", (-150, -60), (88, 93), children=image("Icon", "icon_bomb", dims=(50, 50))),
        image("Refresh", "btn_round_mint", (0, -60), (88, 93), children=image("Icon", "icon_refresh", dims=(50, 50))),
        image("Undo", "btn_round_sky", (150, -60), (88, 93), children=image("Icon", "icon_rollback", dims=(50, 50))),
    ])
    return "\n".join([
        page("Page0", 0, 252, 253, placing),
        page("Page1", PAGE_W, 254, 255, clearing),
        page("Page2", PAGE_W * 2, 256, 257, scoring),
    ])


def dots():
    out = [image(f"Dot{i}", "page_dot_off", ((i - 1) * 50, 0), (22, 22)) for i in range(3)]
    out.append(image("PageHanderFG", "page_dot_on", (-50, 0), (26, 26)))
    return "\n".join(out)


def game_rule_ui():
    body = f"""name: GameRuleUI
anchors: stretch
children:
  - name: BG
    anchors: stretch
    components:
      - Image: {{Sprite: pixel_white, Color: "#05061AB3", FillsLetterbox: true}}
  - name: FG
    size: [660, 860]
    components:
      - Image: {{Sprite: panel, Type: Sliced, RaycastTarget: false}}
    children:
{block(ribbon(40), 6)}
  - name: Viewport
    pos: [0, 10]
    size: {q((PAGE_W, PAGE_H))}
  - name: pages
    pos: [0, 10]
    size: {q((PAGE_W, PAGE_H))}
    components:
      - RectMask: {{Area: {{ref: Viewport}}, Softness: [28, 0]}}
    children:
{block(rules_pages(), 6)}
{block(round_button("Left", "btn_round_sky", "icon_arrow_left", (-318, 126), size=76), 2)}
{block(round_button("Right", "btn_round_sky", "icon_arrow_right", (318, 126), size=76), 2)}
  - name: PageHander
    pos: [0, -372]
    size: [160, 30]
    children:
{block(dots(), 6)}
{block(round_button("Close", "btn_round_coral", "icon_close", (290, 392), size=80), 2)}
"""
    write("GameRuleUI", "the rules, three pages on a strip that slides under a fixed window (the strip's mask clips to \"Viewport\"); the marker starts on the first dot.", body)


# ================= the pop dialogs =================

def dialog(name, comment, box_dims, box_children, box_pos=(0, 20), panel_on_fg=False):
    if panel_on_fg:
        root = f"""  - name: Root
    pos: {q(box_pos)}
    size: {q(box_dims)}
    children:
      - name: FG
        anchors: stretch
        components:
          - Image: {{Sprite: panel, Type: Sliced}}
        children:
{block(box_children, 10)}"""
    else:
        root = f"""  - name: Root
    pos: {q(box_pos)}
    size: {q(box_dims)}
    components:
      - Image: {{Sprite: panel, Type: Sliced}}
    children:
{block(box_children, 6)}"""
    body = f"""name: {name}
anchors: stretch
children:
{block(BACKDROP, 2)}
{root}
"""
    write(name, comment, body)


def contact(item, icon, button, label_key, value_name, value_key, hint_key):
    path = f"Root/FG/grid/{item}"
    return f"""- name: {item}
  size: [520, 104]
  components:
    - Image: {{Sprite: panel_inset, Type: Sliced, RaycastTarget: false}}
  children:
{block(image("Icon", icon, (52, 0), (62, 62), anchors="left"), 4)}
    - name: {button}
      anchors: stretch
      components:
        - Image: {{Color: "#FFFFFF00"}}
        - UIButton: {{TargetGraphic: {{ref: "{path}", type: Image}}}}
      children:
{block(text("label", label_key, 24, MUTED, "MiddleLeft", pos=(226, 22), dims=(260, 32), anchors="left", min_size=16), 8)}
{block(text(value_name, value_key, 30, SLATE, "MiddleLeft", pos=(251, -14), dims=(310, 40), anchors="left", ui_text=True, min_size=16), 8)}
{block(text("hint", hint_key, 22, SKY_TEXT, "MiddleRight", pos=(-72, 0), dims=(110, 32), anchors="right", min_size=14), 8)}"""


def about_us_ui():
    grid = "\n".join([
        contact("item_qq", "icon_chat", "btn_qq", 259, "text_qq", 262, 265),
        contact("item_email", "icon_mail", "btn_email", 260, "text_email", 263, 266),
        contact("item_phone", "icon_phone", "btn_phone", 261, "text_phone", 264, 266),
    ])
    children = f"""{ribbon(258)}
- name: grid
  pos: [0, 20]
  size: [520, 344]
  components:
    - VerticalLayoutGroup: {{Spacing: 16, ChildControlWidth: true, ChildAlignment: MiddleCenter}}
  children:
{block(grid, 4)}
{pill("btn_close", "btn_pill_sky", "text_nexttip", 69, (0, -226), shadow="#2A5FA899")}"""
    dialog("AboutUsUI", "the customer service's contacts; a tap on an entry opens the chat or copies the value.",
           (600, 600), children, panel_on_fg=True)


def cd_key_ui():
    children = f"""{ribbon(97)}
- name: InputField
  pos: [0, 56]
  size: [500, 104]
  components:
    - Image: {{Sprite: panel_inset, Type: Sliced}}
    - InputField: {{TextComponent: {{ref: "Root/FG/InputField/Text", type: Text}}, Placeholder: {{ref: "Root/FG/InputField/Placeholder"}}, CaretColor: "{SLATE}", CaretWidth: 3}}
  children:
{block(text("Placeholder", 268, 30, "#9AA0BF", anchors="stretch", dims=(-40, 0), min_size=18), 4)}
{block(text("Text", None, 36, SLATE, anchors="stretch", dims=(-40, 0), min_size=16), 4)}
{pill("btn_sure", "btn_pill_mint", "text_sure", 269, (0, -96), dims=(280, 96))}"""
    dialog("CDKeyUI", "the redemption code: a field for the code and the confirm button; the backdrop closes it.",
           (600, 400), children, box_pos=(0, 60), panel_on_fg=True)


def share_ui():
    children = f"""{ribbon(270, "ribbon_gold", shadow="#A0601080")}
{image("Glow", "fx_glow", (0, 150), (260, 260), color="#FFC83D90", additive=True)}
{image("Heart", "btn_round_mint", (0, 150), (132, 139), children=image("Icon", "icon_heart", dims=(76, 76)))}
{text("Info_Tip1", 271, 28, SLATE, pos=(0, 12), dims=(500, 110), spacing=1.15, min_size=18, en=26, de=24)}
{image("Img_Gold", "icon_coin", (-56, -88), (68, 68),
       children=text("Text_GoldNum", None, 44, GOLD_TEXT, "MiddleLeft", pos=(104, 0), dims=(130, 60), best_fit=False))}
{pill("btn_nexttip", "btn_pill_sky", "text_nexttip", 79, (-140, -214), dims=(240, 96), shadow="#2A5FA899", active=False)}
{pill("btn_agree", "btn_pill_mint", "text_agree", 272, (0, -214), dims=(300, 96))}"""
    dialog("ShareUI", "the share invitation and its daily reward; the backdrop closes it, the dialog stays open while the player shares.",
           (600, 640), children)


def evaluation_ui():
    sizes = [62, 74, 90, 74, 62]
    star_list = "\n".join(image(f"Star{i}", "icon_star", (x, y), (sizes[i], sizes[i]))
                          for i, (x, y) in enumerate([(-150, 150), (-78, 166), (0, 176), (78, 166), (150, 150)]))
    children = f"""{ribbon(76, "ribbon_gold", width=460, shadow="#A0601080")}
{image("Glow", "fx_glow", (0, 166), (420, 180), color="#FFC83D70", additive=True, aspect=False)}
{star_list}
{text("Info_Tip1", 77, 28, SLATE, pos=(0, 40), dims=(520, 110), spacing=1.15, min_size=18, en=26, de=24)}
{text("Info_TipGold", 273, 28, MUTED, "MiddleRight", pos=(-100, -62), dims=(300, 52), min_size=16,
      extra_children=image("Img_Gold", "icon_coin", (36, 0), (60, 60), anchors="right",
                           children=text("Text_GoldNum", None, 42, GOLD_TEXT, "MiddleLeft", pos=(92, 0), dims=(120, 56), best_fit=False)))}
{pill("btn_nexttip", "btn_pill_sky", "text_nexttip", 79, (-140, -196), dims=(240, 96), shadow="#2A5FA899")}
{pill("btn_agree", "btn_pill_gold", "text_agree", 78, (140, -196), dims=(240, 96), shadow="#A0601099")}"""
    dialog("EvaluationUI", "the rate-us invitation and its one-time reward; the backdrop and \"not now\" close it.",
           (600, 620), children)


if __name__ == "__main__":
    setting_ui()
    game_rule_ui()
    about_us_ui()
    cd_key_ui()
    share_ui()
    evaluation_ui()
