"""Pieces that several layout scripts write the same way."""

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
