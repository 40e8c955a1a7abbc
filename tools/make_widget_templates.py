#!/usr/bin/python3
"""Writes the templates of the world widgets, the placement markers, the minimap and next-wave panels and the
gold-giving layer:
    content/Prefabs/UIWorld/*.template.json   (health bar, badge, pop-up, damage number, building control widget,
                                                placement marker, build guide arrow)
    content/Prefabs/UIHud/*.template.json     (minimap, next-wave panel)
    content/Prefabs/UILayer/UITraid.template.json

They share the look of the UI layers (the helpers of make_ui_templates.py). Edit this script, then run it from the
repository root and commit what it writes:
    tools/make-content              (alone: /usr/bin/python3 tools/make_widget_templates.py [--check])

World widgets are world-space canvases: their size is in canvas units and the object's scale turns those into world
units (0.01: 100 units a world unit). The widget code fills their texts; none of them takes pointer hits except the
building control widget's and the markers' buttons.
"""
import pathlib
import sys

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parent))
import content_files  # noqa: E402
from make_ui_templates import (BLUE, GREY, INK, button, clip, clips, dump, image, layer, node, ref, rt,  # noqa: E402
                               sliced, stretch, text, track)

# The dark plate of the world widgets as nine-slice art: a 160 x 56 pill whose ends are 26 px round.
BADGE_ART = ("UI/UILayer/WorldBadge", (28, 26, 28, 26))

# The flat panel colour of the HUD's wave and map panels.
PANEL = "#1a2230f2"

WORLD = pathlib.Path("content/Prefabs/UIWorld")
HUD = pathlib.Path("content/Prefabs/UIHud")
LAYERS = pathlib.Path("content/Prefabs/UILayer")


def flat_button(name, pos, size, key, color=BLUE, font=28, label_content=""):
    """A button of plain colour without the framed art: the next-wave panel and the gold-giving layer are flat."""
    b = button(name, pos, size, key, color, font, label_content=label_content)
    b["components"][1] = image(color)
    return b


def canvas():
    return {"type": "Engine.Canvas", "fields": {"mode": "WorldSpace"}}


def world_root(name, size, scale, components, children, position=(0, 0, 0)):
    return {"name": name, "layer": "UI", "position": list(position), "scale": [scale, scale, scale],
            "components": [rt(size=size), canvas()] + components, "children": children}


def label(name, pos, size, font, color, align="MiddleCenter"):
    """A widget text without fitting: numbers of a known width."""
    return node(name, [rt(pos, size), {"type": "Engine.Text", "fields": {
        "content": "", "fontSize": font, "alignment": align, "color": color, "wrap": False}}])


def picture(name, pos, size, sprite, color="#ffffff", active=True):
    return node(name, [rt(pos, size), image(color, False, sprite)], active=active)


def health_bar():
    # Plain quads only: bars over a hundred units then draw in one batch.
    return world_root("WorldCharacterState", (120, 16), 0.012, [
        {"type": "UI_WorldCharacterState", "fields": {
            "bloodBar": ref("bloodBar_Root/bloodBar"), "bloodBar_Root": ref("bloodBar_Root")}}], [
        node("bloodBar_Root", [stretch(), image("#14181fe8", False)], [
            node("Back", [rt(size=(-4, -4), anchor=(0, 0), anchor_max=(1, 1)), image("#4a2020", False)]),
            node("bloodBar", [rt((2, 0), (116, 12), (0, 0.5), pivot=(0, 0.5)), image("#60d64c", False)], [
                node("Shine", [rt((0, 3), (0, 3), (0, 0.5), anchor_max=(1, 0.5)), image("#ffffff40", False)]),
            ]),
        ]),
    ])


def badge():
    return world_root("WorldTechnologyState", (150, 52), 0.01, [
        {"type": "UI_WorldTechnologyState", "fields": {"Icon": ref("Icon"), "persentText": ref("persentText")}}], [
        node("Bg", [stretch(), image("#ffffff", False, "UI/UILayer/WorldBadge")]),
        picture("Icon", (-46, 0), (40, 40), "UI/UIIcon/Blank"),
        label("persentText", (20, 0), (100, 44), 28, "#ffe49a"),
    ])


PLATE = "#141a22b3"
PLATE_ALPHA = 0.7


def fading(paths, start, end, alpha=1.0):
    return [track(p, "Alpha", (0, (alpha,)), (start, (alpha,)), (end, (0,))) for p in paths]


def popup():
    # Each amount sits on a dark plate with its icon, so light gold reads on bright grass and sand.
    parts = ["iconRoot/iconGold/coin", "iconRoot/gold", "iconRoot/goldShadow", "iconRoot/IconIron/ingot", "iconRoot/iron",
             "iconRoot/ironShadow"]
    plates = ["iconRoot/iconGold", "iconRoot/IconIron"]
    show = clip("UIAddResource_Show", 1.0, [
        track("iconRoot", "LocalScale", (0, (0.6, 0.6, 1)), (0.12, (1.15, 1.15, 1)), (0.22, (1, 1, 1))),
        *fading(parts, 0.7, 1.0), *fading(plates, 0.7, 1.0, PLATE_ALPHA)])
    return world_root("WorldAddResource", (260, 72), 0.015, [
        {"type": "UI_AddResource", "fields": {
            "iconRoot": ref("iconRoot"), "iconGold": ref("iconRoot/iconGold"), "IconIron": ref("iconRoot/IconIron"),
            "gold": ref("iconRoot/gold"), "iron": ref("iconRoot/iron"), "goldShadow": ref("iconRoot/goldShadow"),
            "ironShadow": ref("iconRoot/ironShadow"), "anim": ref("")}},
        clips(show)], [
        node("iconRoot", [rt(size=(260, 72))], [
            node("iconGold", [rt((-60, 0), (132, 64)), image(PLATE, False, "UI/UILayer/WorldBadge")], [
                picture("coin", (-36, 0), (50, 50), "UI/UIIcon/res_gold")]),
            label("goldShadow", (-21, -3), (80, 56), 42, "#000000d0", "MiddleLeft"),
            label("gold", (-24, 0), (80, 56), 42, "#ffd54a", "MiddleLeft"),
            node("IconIron", [rt((72, 0), (132, 64)), image(PLATE, False, "UI/UILayer/WorldBadge")], [
                picture("ingot", (-36, 0), (50, 50), "UI/UIIcon/res_iron")]),
            label("ironShadow", (111, -3), (80, 56), 42, "#000000d0", "MiddleLeft"),
            label("iron", (108, 0), (80, 56), 42, "#e4ebf2", "MiddleLeft"),
        ]),
    ])


def fly_word():
    shown = ["iconRoot/textNum", "iconRoot/textShadow"]

    def number_clip(name, colour, peak, rest, size):
        return clip(name, 0.5, [
            track("iconRoot/textNum", "Color", (0, colour)),
            track("iconRoot/textShadow", "Color", (0, (0, 0, 0, 0.75))),
            track("iconRoot", "LocalScale", (0, (0.6, 0.6, 1)), (0.08, (peak, peak, 1)), (0.16, (rest, rest, 1)),
                  (0.5, (rest * size, rest * size, 1))),
            *fading(shown, 0.3, 0.5)])

    normal = number_clip("UIFlyWord_Normal", (1, 1, 1, 1), 1.15, 1.0, 0.95)
    critical = number_clip("UIFlyWord_Baoji", (1, 0.55, 0.12, 1), 1.7, 1.4, 1.0)
    # Large enough to read at the battle camera's height.
    return world_root("WorldFlyWord", (160, 64), 0.018, [
        {"type": "UI_FlyWord", "fields": {
            "iconRoot": ref("iconRoot"), "textNum": ref("iconRoot/textNum"), "textShadow": ref("iconRoot/textShadow"),
            "anim": ref("")}},
        clips(normal, critical)], [
        node("iconRoot", [rt(size=(160, 64))], [
            label("textShadow", (3, -3), (160, 60), 44, "#000000c0"),
            label("textNum", (0, 0), (160, 60), 44, "#ffffff"),
        ]),
    ])


def round_button(name, pos, size, icons, active=True, art="UI/UILayer/WidgetButton"):
    """A round button holding one icon at a time; an icon with a label key carries its short name below the button."""
    children = []
    for (n, sprite, *key), first in zip(icons, [True] + [False] * (len(icons) - 1)):
        labels = [text("Label", (0, -size[1] * 0.5 - 14), (108, 36), 28, key=key[0], wrap=False, fit_min=16,
                       color=WIDGET_INK)] if key else []
        children.append(node(n, [rt((0, 0), (size[0] * 0.66, size[1] * 0.66)), image("#ffffff", False, sprite)],
                             labels, first))
    return node(name, [rt(pos, size), image("#ffffff", True, art),
                       {"type": "Engine.Button", "fields": {"disabledTint": [0.55, 0.55, 0.55, 0.7]}}], children, active)


# The labels under the building widget's buttons: light on the widget's dark plate.
WIDGET_INK = "#fff3d6"


def building_widget():
    row = "ControlButtons/"
    return {"name": "WorldBuildingState", "layer": "UI", "components": [
        {"type": "UI_WorldBuildingState", "fields": {
            "button_Build": ref(row + "Build"), "button_Fix": ref(row + "Fix"), "button_Sell": ref(row + "Sell"),
            "button_Cancel": ref(row + "Cancel"), "button_Close": ref(row + "Close"),
            "ControlButtons": ref("ControlButtons"), "ShowHand": ref("ButtonHandle"),
            "Icon_Build": ref(row + "Build/Icon_Build"), "Icon_Research": ref(row + "Build/Icon_Research"),
            "Icon_Shop": ref(row + "Build/Icon_Shop"), "Icon_Cancel": ref(row + "Cancel/Icon_Cancel"),
            "Icon_Dig": ref(row + "Cancel/Icon_Dig"), "Icon_Door": ref(row + "Cancel/Icon_Door")}}], "children": [
        {"name": "ButtonHandle", "layer": "UI", "scale": [0.008, 0.008, 0.008], "components": [
            rt(size=(96, 96)), canvas(), image("#ffffff", True, "UI/UILayer/WidgetHand"), {"type": "Engine.Button"}]},
        # Four actions, each with its short name below, and a red X at the end that closes the row. The plate is sliced,
        # so its round ends keep their size and the outer labels stay inside them in every language.
        {"name": "ControlButtons", "layer": "UI", "active": False, "position": [0, 1, 0], "scale": [0.0115, 0.0115, 0.0115],
         "components": [rt(size=(600, 164)), canvas(), sliced("#ffffff", BADGE_ART, True, 2)], "children": [
            round_button("Build", (-222, 20), (84, 84), [("Icon_Build", "UI/UIIcon/widget_build", "JIANZAO"),
                                                         ("Icon_Research", "UI/UIIcon/widget_research", "WIDGET_UPGRADE"),
                                                         ("Icon_Shop", "UI/UIIcon/widget_shop", "WIDGET_SHOP")]),
            round_button("Fix", (-112, 20), (84, 84), [("Icon", "UI/UIIcon/widget_fix", "WIDGET_REPAIR")]),
            round_button("Sell", (-2, 20), (84, 84), [("Icon", "UI/UIIcon/widget_sell", "WIDGET_SELL")]),
            round_button("Cancel", (108, 20), (84, 84), [("Icon_Cancel", "UI/UIIcon/widget_cancel", "QUXIAO"),
                                                          ("Icon_Dig", "UI/UIIcon/widget_dig", "WIDGET_DIG"),
                                                          ("Icon_Door", "UI/UIIcon/widget_door", "WIDGET_GATE")]),
            round_button("Close", (222, 0), (72, 72), [("Icon", "UI/UIIcon/widget_close")],
                         art="UI/UILayer/WidgetButtonClose"),
        ]},
    ]}


def marker():
    return {"name": "BuildMarker", "components": [
        {"type": "Engine.SpriteRenderer", "fields": {"sprite": "UI/UILayer/BuildCell", "facing": "Ground",
                                                     "size": [1.9, 1.9]}}], "children": [
        {"name": "Button", "layer": "UI", "position": [0, 0.8, 0], "scale": [0.008, 0.008, 0.008], "components": [
            rt(size=(88, 88)), canvas(), image("#ffffff", True, "UI/UILayer/BuildPlus"), {"type": "Engine.Button"}]},
    ]}


def guide_arrow():
    bob = clip("Bob", 1.0, [track("Arrow", "LocalPosition", (0, (0, 1.3, 0)), (0.5, (0, 1.8, 0)), (1.0, (0, 1.3, 0)))])
    bob["loop"] = True
    return {"name": "BuildGuide", "components": [
        {"type": "Engine.ClipPlayer", "fields": {"clips": [bob], "playOnEnable": "Bob"}}], "children": [
        {"name": "Arrow", "position": [0, 1.3, 0], "components": [
            {"type": "Engine.SpriteRenderer", "fields": {"sprite": "UI/UILayer/BuildGuideArrow", "size": [1.2, 1.2],
                                                         "pivot": [0.5, 0]}}]},
    ]}


def slider(name, pos, parent, lo, hi, value, anchor=(0.5, 0.5)):
    path = parent + "/" + name
    return node(name, [rt(pos, (110, 16), anchor), image("#0e131b"), {"type": "Engine.Slider", "fields": {
        "fillRect": ref(path + "/Fill"), "handleRect": ref(path + "/Handle"), "minValue": lo, "maxValue": hi,
        "_value": value}}], [
        node("Fill", [rt(size=(0, 0), anchor=(0, 0), anchor_max=(1, 1)), image("#6fb3ff", False)]),
        node("Handle", [rt(size=(14, 10), anchor=(1, 0), anchor_max=(1, 1)), image(INK, False)]),
    ])


def minimap():
    dot = [rt(size=(14, 14), anchor=(0, 0)), image("#ffffff", False, "UI/UILayer/MapDot")]
    return {"name": "View", "layer": "UI", "components": [stretch()], "children": [
        node("UIMapBg", [rt((20, -150), (200, 250), (0, 1), pivot=(0, 1)), image("#ffffff", False, "UI/UILayer/MapFrame")], [
            node("UIMapInfo", [rt((10, -10), (180, 180), (0, 1), pivot=(0, 1)), image("#1b2618a0", False)], [
                node("PlayerPoint", dot, active=False),
                node("ItemPoint", [rt(size=(9, 9), anchor=(0, 0)), image("#ffffff", False, "UI/UILayer/MapDot")],
                     active=False),
            ]),
            text("LabelDistance", (-52, -208), (80, 24), 16, key="SHIJUE", align="MiddleLeft", fit_min=9, anchor=(0.5, 1)),
            slider("SliderCameraDistance", (38, -208), "UIMapBg", 10, 25, 12, anchor=(0.5, 1)),
            text("LabelAlpha", (-52, -232), (80, 24), 16, key="TOUMINGDU", align="MiddleLeft", fit_min=9, anchor=(0.5, 1)),
            slider("SliderMapAlpha", (38, -232), "UIMapBg", 0, 0.8, 0, anchor=(0.5, 1)),
        ]),
    ]}


def wave_panel():
    return {"name": "View", "layer": "UI", "components": [stretch()], "children": [
        node("TD_NextWave", [rt((0, -96), (380, 52), (0.5, 1), pivot=(0.5, 1)), image(PANEL, False)], [
            text("Text", (-14, 0), (330, 46), 26, wrap=False, fit_min=12, color="#ffe49a"),
            flat_button("ButtonHide", (172, 0), (30, 30), "", GREY, 20, label_content="×"),
        ], active=False),
        node("TD_WaveMap", [rt((0, -96), (460, 196), (0.5, 1), pivot=(0.5, 1)), image(PANEL, False)], [
            node("Preview", [rt((-150, 4), (150, 150)), {"type": "Engine.ViewImage", "fields": {"raycastTarget": False}}]),
            text("TextName", (70, 70), (290, 36), 26, align="MiddleLeft", wrap=False, color="#ffd27a"),
            text("TextBlood", (70, 38), (290, 28), 20, align="MiddleLeft", wrap=False),
            text("TextDefence", (70, 12), (290, 28), 20, align="MiddleLeft", wrap=False),
            text("TextMove", (70, -14), (290, 28), 20, align="MiddleLeft", wrap=False),
            text("TextHuixue", (70, -40), (290, 28), 20, align="MiddleLeft", wrap=False),
            text("TextComment", (70, -62), (290, 20), 14, align="MiddleLeft", wrap=False, fit_min=8),
            text("TextTime", (0, -84), (430, 28), 22, wrap=False, color="#ffe49a"),
        ], active=False),
    ]}


def traid():
    row = node("Item", [rt((0, 0), (540, 70)), image("#0e141ce0", False)], [
        node("Head", [rt((-220, 0), (60, 60)), image("#ffffff", False)], [
            node("Icon", [rt((0, 0), (54, 54)), image("#ffffff", False, "UI/UILayer/head1")])]),
        flat_button("Button_1", (-60, 0), (60, 52), "", GREY, 30, label_content="−10"),
        node("CountBg", [rt((50, 0), (130, 52)), image("#05080ce0", False)], [
            text("Text", (0, 0), (120, 48), 30, wrap=False, color="#ffd54a", content="0")]),
        flat_button("Button_2", (160, 0), (60, 52), "", BLUE, 30, label_content="+10"),
        node("Gold", [rt((230, 0), (40, 40)), image("#ffffff", False, "UI/UIIcon/res_gold")]),
    ])
    return layer("UITraid", "UITraid", {"ButtonOK": ref("bg/ButtonOK"), "ButtonCancel": ref("bg/ButtonCancel"),
                                        "content": ref("bg/content")}, [
        node("Dim", [stretch(), image("#000000a8")]),
        node("bg", [rt((0, 0), (640, 420)), image(PANEL)], [
            node("Header", [rt((0, 175), (640, 70)), image("#2c4766", False)], [
                text("Title", (0, 0), (560, 60), 34, key="ZENGSONGJINBI", wrap=False)]),
            node("content", [rt((0, 20), (560, 240)), {"type": "Engine.VerticalLayout", "fields": {"spacing": 8}}],
                 [row]),
            flat_button("ButtonOK", (-130, -165), (220, 64), "QUEDING"),
            flat_button("ButtonCancel", (130, -165), (220, 64), "QUXIAO", GREY),
        ]),
    ])


def main():
    outputs = [(WORLD, t) for t in (health_bar(), badge(), popup(), fly_word(), building_widget(), marker(),
                                    guide_arrow())]
    outputs += [(HUD, dict(minimap(), name="UIMap")), (HUD, dict(wave_panel(), name="UIWaveSee")), (LAYERS, traid())]
    content_files.emit("make_widget_templates.py",
                       [(folder / (t["name"] + ".template.json"), dump(t) + "\n") for folder, t in outputs])


if __name__ == "__main__":
    main()
