"""Pieces that several layout scripts write the same way."""

# Ring and halo sprites are squares centred on their cell; sizes in design units at full scale.
RING = [88, 140, 192]
HALO = [104, 156, 208]

# The coin counter's place: the menu, the play screens and the coin bar (ResBarUI) all put it here,
# so that the coin bar lies exactly over the screens' own counters.
COIN_COUNTER_POS = (24, -28)
COIN_COUNTER_SIZE = (240, 64)


def q(v):
    return f"[{v[0]:g}, {v[1]:g}]"


def indent(text, n):
    pad = " " * n
    return "\n".join(pad + line if line else line for line in text.split("\n"))


def coin_counter_children():
    """The coin icon and the number of a coin counter, as the children of its bar (not indented)."""
    return """- name: Icon
  anchors: left
  pos: [30, 0]
  size: [60, 60]
  components:
    - Image: {Sprite: icon_coin, RaycastTarget: false, PreserveAspect: true}
- name: GoldNum
  pos: [6, 0]
  size: [130, 50]
  components:
    - UIText: {Content: "0", FontSize: 32, Font: mljxx, Color: "#FFFFFF"}"""


def ring_images(scale, slots):
    """The halo and ring images of a cell or piece (halos first, big to small), not indented."""
    out = []
    for i in reversed(range(slots)):
        s = HALO[i] * scale
        out.append(f"- name: Halo_Index{i + 1}\n  size: {q((s, s))}\n  components:\n    - Image: {{Color: \"#FFFFFF00\", RaycastTarget: false}}")
    for i in reversed(range(slots)):
        s = RING[i] * scale
        out.append(f"- name: Index{i + 1}\n  size: {q((s, s))}\n  components:\n    - Image: {{Color: \"#FFFFFF00\", RaycastTarget: false}}")
    return "\n".join(out)


def dim_backdrop(name="Mask", color="#0000008C"):
    """The dim layer behind a dialog: it runs into the letterbox bars and takes every touch around the box."""
    return f"""- name: {name}
  anchors: stretch
  components:
    - Image: {{Sprite: pixel_white, Color: "{color}", FillsLetterbox: true}}"""


def localized_text(name, pos, size, key, font_size, color, shadow=None, alignment=None, extra_en=None):
    """A text of the table by id, at its size in each language (English and German run longer)."""
    shadow_part = f", ShadowColor: \"{shadow}\"" if shadow else ""
    align_part = f", Alignment: {alignment}" if alignment else ""
    en = extra_en or font_size
    return f"""- name: {name}
  pos: {q(pos)}
  size: {q(size)}
  components:
    - Text: {{Content: "", FontSize: {font_size}, Font: mljxx, Color: "{color}"{shadow_part}{align_part}}}
    - LocalizationLanguage: {{key: "{key}", ChineseInfo: {{fontName: mljxx, fontSize: {font_size}}}, EnglishInfo: {{fontName: mljxx, fontSize: {en}}}, DEInfo: {{fontName: mljxx, fontSize: {en}}}}}"""


def coin_counter(path="ResBar", counter=True):
    """A screen's own coin counter at the coin bar's place (not indented); path is where it stands in its
    layout. Without counter it is a plain number that its screen writes itself (no ResBarCom)."""
    components = f"""
    - ResItem: {{num: {{ref: {path}/GoldNum}}}}
    - ResBarCom: {{goldItem: {{ref: {path}}}}}""" if counter else ""
    return f"""- name: ResBar
  anchors: top-left
  pivot: [0, 1]
  pos: {q(COIN_COUNTER_POS)}
  size: {q(COIN_COUNTER_SIZE)}
  components:
    - Image: {{Sprite: coinbar_bg, Type: Sliced, RaycastTarget: false}}{components}
  children:
{indent(coin_counter_children(), 4)}"""


def round_button(name, pos, sprite, icon=None, size=104, anchors="center", extra="", active=True, components=()):
    """A round button of our art with its icon (not indented); extra is more children, components more components."""
    icon_part = ""
    if icon:
        icon_part = f"""
  children:
    - name: Icon
      size: [{size * 0.58:g}, {size * 0.58:g}]
      components:
        - Image: {{Sprite: {icon}, RaycastTarget: false, PreserveAspect: true}}{extra}"""
    elif extra:
        icon_part = "\n  children:" + extra
    state = "" if active else "\n  active: false"
    more = "".join(f"\n    - {c}" for c in components)
    return f"""- name: {name}{state}
  anchors: {anchors}
  pos: {q(pos)}
  size: [{size}, {size * 118 / 112:g}]
  components:
    - Image: {{Sprite: {sprite}, PreserveAspect: true}}
    - UIButton{more}{icon_part}"""


def node(name, *, anchors=None, pivot=None, pos=None, size=None, scale=None, rotation=None, active=None, comps=(), children=()):
    """One object of a layout as a YAML list item: its placement, its components (one line each) and
    its children (each a list item, or several in one text)."""
    lines = [f"- name: {name}"]
    if active is not None:
        lines.append(f"  active: {'true' if active else 'false'}")
    if anchors is not None:
        lines.append(f"  anchors: {anchors if isinstance(anchors, str) else '[' + ', '.join(f'{v:g}' for v in anchors) + ']'}")
    if pivot is not None:
        lines.append(f"  pivot: {q(pivot)}")
    if pos is not None:
        lines.append(f"  pos: {q(pos)}")
    if size is not None:
        lines.append(f"  size: {q(size)}")
    if scale is not None:
        lines.append(f"  scale: {scale:g}")
    if rotation is not None:
        lines.append(f"  rotation: {rotation:g}")
    if comps:
        lines.append("  components:")
        lines += [f"    - {c}" for c in comps]
    if children:
        lines.append("  children:")
        for child in children:
            lines.append(indent(child, 4))
    return "\n".join(lines)


def image_component(sprite, sliced=False, raycast=False, color=None, extra=""):
    """An Image component of a sprite, as one line of a layout: 9-sliced, tinted, taking the pointer as asked."""
    parts = [f"Sprite: {sprite}"]
    if sliced:
        parts.append("Type: Sliced")
    if color:
        parts.append(f'Color: "{color}"')
    if not raycast:
        parts.append("RaycastTarget: false")
    if extra:
        parts.append(extra)
    return "Image: {" + ", ".join(parts) + "}"
