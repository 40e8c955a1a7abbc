#!/usr/bin/python3
"""Writes the UI layer templates content/Prefabs/UILayer/*.template.json.

The layers share one look (panels, buttons, labels, the 1280x720 reference canvas), so they are
built here from a few helpers rather than written by hand. Edit this script, then run it from the
repository root and commit what it writes:
    tools/make-content              (alone: /usr/bin/python3 tools/make_ui_templates.py [--check])

Every text a player reads is a language key (ExTextHelper) or filled in by the layer's code; the
TextFitter on each label shrinks it when a language runs long.
"""
import json
import pathlib

import content_files

OUT = pathlib.Path("content/Prefabs/UILayer")

INK = "#f2e6c8"
DIM = "#000000a8"
HEADER = "#2c4766"
BLUE = "#3a78c8"
GREY = "#5a6472"
RED = "#b4473a"
TRACK = "#0e131b"
FILL = "#6fb3ff"

# The generated nine-slice art (tools/ArtGen/Recipes/UiPanels.cs, UiSlider.cs): sprite and borders (left, top,
# right, bottom) in pixels. Button and BarFill are light grey, tinted by the image colour.
PANEL_ART = ("UI/UILayer/Panel", (24, 24, 24, 24))
INSET_ART = ("UI/UILayer/PanelInset", (16, 16, 16, 16))
BUTTON_ART = ("UI/UILayer/Button", (24, 24, 24, 24))
TRACK_ART = ("UI/UILayer/SliderTrack", (12, 9, 12, 9))
FILL_ART = ("UI/UILayer/SliderFill", (12, 9, 12, 9))
BAR_FILL_ART = ("UI/UILayer/BarFill", (12, 9, 12, 9))
WHITE = "#ffffff"
INSET = "#ffffffd8"


def rt(pos=(0, 0), size=(100, 100), anchor=(0.5, 0.5), anchor_max=None, pivot=(0.5, 0.5)):
    return {"type": "Engine.RectTransform", "fields": {
        "anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor), "pivot": list(pivot),
        "anchoredPosition": list(pos), "sizeDelta": list(size)}}


def stretch():
    return rt(size=(0, 0), anchor=(0, 0), anchor_max=(1, 1))


def node(name, components, children=None, active=True):
    n = {"name": name, "layer": "UI", "components": components}
    if not active:
        n["active"] = False
    if children:
        n["children"] = children
    return n


def image(color, raycast=True, sprite=""):
    fields = {"color": color, "raycastTarget": raycast}
    if sprite:
        fields["sprite"] = sprite
    return {"type": "Engine.Image", "fields": fields}


def sliced(color, art, raycast=True, scale=1):
    """An image of nine-slice art; a scale below 1 thins the frame of a small widget."""
    comp = image(color, raycast, art[0])
    comp["fields"].update({"type": "Sliced", "border": list(art[1])})
    if scale != 1:
        comp["fields"]["borderScale"] = scale
    return comp


def button_image(color, size, raycast=True):
    return sliced(color, BUTTON_ART, raycast, 1 if min(size) >= 64 else 0.5)


def text(name, pos, size, font=28, key="", content="", align="MiddleCenter", color=INK, wrap=True, fit_min=14,
         anchor=(0.5, 0.5), pivot=(0.5, 0.5)):
    comps = [rt(pos, size, anchor, pivot=pivot),
             {"type": "Engine.Text", "fields": {"content": content, "fontSize": font, "alignment": align,
                                                 "color": color, "wrap": wrap}},
             {"type": "TextFitter", "fields": {"minFontSize": fit_min}}]
    if key:
        comps.append({"type": "ExTextHelper", "fields": {"key": key}})
    return node(name, comps)


def button(name, pos, size, key, color=BLUE, font=28, active=True, anchor=(0.5, 0.5), label_content=""):
    label = text("Text", (0, 0), (size[0] - 16, size[1] - 8), font, key=key, content=label_content)
    return node(name, [rt(pos, size, anchor), button_image(color, size), {"type": "Engine.Button"}], [label], active)


def panel(name, size, children, pos=(0, 0), color=WHITE, raycast=True, art=PANEL_ART):
    """A framed panel of nine-slice art tinted by the colour, or a flat band of the colour without art."""
    look = sliced(color, art, raycast) if art else image(color, raycast)
    return node(name, [rt(pos, size), look], children)


def dim(name="Dim", color=DIM):
    return node(name, [stretch(), image(color)])


def layer(name, cls, fields, children, cache=False, hide_others=False, cant_hide=False, extra=None):
    f = {"cacheMe": cache, "HideOthers": hide_others, "cantBeHide": cant_hide}
    f.update(fields)
    comps = [stretch()] + (extra or []) + [{"type": cls, "fields": f}]
    return {"name": name, "layer": "UI", "components": comps, "children": children}


def ref(path):
    return {"ref": path}


def clips(*clip_list):
    return {"type": "Engine.ClipPlayer", "fields": {"clips": list(clip_list)}}


def clip(name, length, tracks, events=()):
    return {"name": name, "length": length, "loop": False, "tracks": tracks,
            "events": [{"time": t, "name": n} for t, n in events]}


def track(path, prop, *keys):
    return {"path": path, "property": prop, "keys": [{"time": t, "value": list(v) + [0] * (4 - len(v))} for t, v in keys]}


def confirm():
    return layer("UIConfirm", "UIConfirm", {
        "text": ref("Panel/Text"), "MultiLayer": ref("Panel/MultiLayer"),
        "MulText_1": ref("Panel/MultiLayer/MulText_1"), "MulText_2": ref("Panel/MultiLayer/MulText_2"),
        "MulTextCount": ref("Panel/MultiLayer/MulTextCount"), "MulIcon": ref("Panel/MultiLayer/MulIcon"),
        "ButtonConfirm": ref("Panel/ButtonConfirm"), "ButtonCancel": ref("Panel/ButtonCancel"),
        "ButtonClose": ref("Panel/ButtonClose")}, [
        dim(),
        panel("Panel", (660, 360), [
            text("Text", (0, 50), (600, 190), 30),
            node("MultiLayer", [rt((0, 50), (600, 200))], [
                text("MulText_1", (0, 50), (600, 80), 30),
                text("MulText_2", (-142, -30), (280, 64), 30, align="MiddleRight", wrap=False),
                node("MulIcon", [rt((36, -30), (64, 64)), image("#ffffff", False)]),
                text("MulTextCount", (132, -30), (120, 64), 30, align="MiddleLeft", wrap=False),
            ], active=False),
            button("ButtonConfirm", (-140, -125), (220, 68), "QUEDING"),
            button("ButtonCancel", (140, -125), (220, 68), "QUXIAO", GREY),
            button("ButtonClose", (300, 150), (48, 48), "", GREY, 30, label_content="×"),
        ]),
    ])


def tips():
    show = clip("UITips_Show", 0.15, [track("Panel", "LocalScale", (0, (0.85, 0.85, 1)), (0.15, (1, 1, 1)))])
    return layer("UITips", "UITips", {"text": ref("Panel/Text"), "anim": ref(""), "showClip": "UITips_Show"}, [
        panel("Panel", (760, 96), [text("Text", (0, 0), (720, 84), 28)], pos=(0, 170), raycast=False),
    ], cant_hide=True, extra=[clips(show)])


# The banner sits below the HUD's top strip (the hero's bars, the purse, the clock, the next-wave panel) and above
# the hero, so a warning never hides what it warns about.
BANNER_Y = 158


def message():
    show = clip("UIMessage_Show", 0.3, [
        track("Bg", "LocalPosition", (0, (0, BANNER_Y + 70, 0)), (0.3, (0, BANNER_Y, 0)))])
    return layer("UIMessage", "UIMessage", {"messageBg": ref("Bg"), "text": ref("Bg/Text"), "anim": ref(""),
                                            "showClip": "UIMessage_Show"}, [
        panel("Bg", (900, 84), [text("Text", (0, 0), (860, 76), 30, color="#ffd870")], pos=(0, BANNER_Y),
              color="#ffa898", raycast=False),
    ], cant_hide=True, extra=[clips(show)])


def result(name, key, colour, ribbon):
    opening = clip("Open", 1.0, [
        track("Ribbon", "LocalScale", (0, (0.2, 1, 1)), (0.5, (1, 1, 1))),
        track("Ribbon/Title", "LocalScale", (0, (0.4, 0.4, 1)), (0.6, (1.1, 1.1, 1)), (0.8, (1, 1, 1))),
        track("Hint", "Active", (0, (0,)), (0.9, (1,)))])
    return layer(name, name, {"anim": ref(""), "openClip": "Open", "clickArea": ref("Dim")}, [
        node("Dim", [stretch(), image("#000000b8"), {"type": "Engine.ClickArea"}]),
        panel("Ribbon", (1280, 200), [
            text("Title", (0, 0), (1100, 170), 110, key=key, color=colour, wrap=False, fit_min=40)],
            pos=(0, 60), color=ribbon, raycast=False, art=None),
        text("Hint", (0, -140), (900, 60), 30, key="DIANJIJIXU"),
    ], extra=[clips(opening)])


def pause():
    return layer("UIPause", "UIPause", {"buttonCancelPause": ref("ButtonCancelPause")}, [
        dim(color="#00000090"),
        text("Title", (0, 80), (900, 120), 72, key="ZANTING", wrap=False, fit_min=32),
        button("ButtonCancelPause", (0, -80), (300, 76), "JIXUYOUXI"),
    ], cant_hide=True)


LANGUAGE_KEYS = ["LANGUAGE_GERMAN", "LANGUAGE_ENGLISH", "LANGUAGE_SPANISH", "LANGUAGE_FRENCH",
                 "LANGUAGE_JAPANESE", "LANGUAGE_CHINESE_TRADITIONAL", "LANGUAGE_CHINESE", "LANGUAGE_KOREAN"]


def slider(name, pos, parent):
    path = parent + "/" + name
    return node(name, [rt(pos, (380, 28)), sliced(WHITE, TRACK_ART), {"type": "Engine.Slider", "fields": {
        "fillRect": ref(path + "/Fill"), "handleRect": ref(path + "/Handle")}}], [
        node("Fill", [rt(size=(0, 0), anchor=(0, 0), anchor_max=(1, 1)), sliced(WHITE, FILL_ART, False)]),
        node("Handle", [rt(size=(36, 8), anchor=(1, 0), anchor_max=(1, 1)), image(WHITE, False, "UI/UILayer/SliderHandle")]),
    ])


def dropdown(name, pos, parent):
    return node(name, [rt(pos, (380, 52)), button_image("#f4f0e6", (380, 52)), {"type": "Engine.Dropdown", "fields": {
        "captionText": ref(parent + "/" + name + "/Label"), "itemHeight": 40, "itemFontSize": 24, "maxListHeight": 360,
        "options": [{"text": k} for k in LANGUAGE_KEYS]}},
        {"type": "ExDropDownHelper", "fields": {"keys": LANGUAGE_KEYS}}], [
        text("Label", (0, 0), (356, 48), 26, color="#1a1a1a", align="MiddleLeft"),
    ])


def setting(name):
    row_label = dict(size=(300, 52), font=28, align="MiddleLeft")
    return layer(name, "UISetting", {
        "ButtonGameFinish": ref("Panel/ButtonGameFinish"), "ButtonQuitFinish": ref("Panel/ButtonQuitFinish"),
        "ButtonSaveRecord": ref("Panel/ButtonSaveRecord"), "ButtonPause": ref("Panel/ButtonPause"),
        "ButtonBack": ref("Panel/ButtonBack"), "Slider_Music": ref("Panel/Slider_Music"),
        "Slider_Effect": ref("Panel/Slider_Effect"), "DropdownLanguage": ref("Panel/DropdownLanguage")}, [
        dim(),
        panel("Panel", (780, 560), [
            node("Header", [rt((0, 241), (756, 62)), button_image(HEADER, (756, 62), False)], [
                text("Title", (0, 0), (700, 60), 34, key="SHEZHI", wrap=False)]),
            text("LabelMusic", (-200, 150), key="YINYUE", **row_label),
            slider("Slider_Music", (150, 150), "Panel"),
            text("LabelEffect", (-200, 75), key="YINXIAO", **row_label),
            slider("Slider_Effect", (150, 75), "Panel"),
            text("LabelLanguage", (-200, 0), key="YUYAN", **row_label),
            dropdown("DropdownLanguage", (150, 0), "Panel"),
            button("ButtonPause", (-190, -110), (340, 68), "ZANTINGYOUXI"),
            button("ButtonGameFinish", (190, -110), (340, 68), "JIESHUGUANQIA", RED),
            button("ButtonQuitFinish", (190, -110), (340, 68), "TUICHUYOUXI", RED),
            button("ButtonSaveRecord", (-190, -110), (340, 68), "BAOCUNJILU", active=False),
            button("ButtonBack", (0, -210), (340, 68), "FANHUI", GREY),
        ]),
    ], cache=True)


def guide():
    return layer("UIGuide", "UIGuide", {
        "Content": ref("Content"), "Button_Go": ref("Content/Button_Go"), "TextTip": ref("Content/TextTip")}, [
        node("Content", [rt((0, -200), (800, 140))], [
            text("TextTip", (0, 30), (760, 60), 26),
            button("Button_Go", (0, -40), (240, 56), "QUEDING"),
        ]),
    ])


def guider():
    """The tutorial's pointer: its own button laid over the target, the hand (fingertip at the pivot of
    "Center", pointing down before it is turned) throbbing over it."""
    throb = clips(dict(clip("Point", 0.9, [track("", "LocalScale", (0, (1, 1, 1)), (0.45, (1.18, 1.18, 1)),
                                                (0.9, (1, 1, 1)))]), loop=True))
    throb["fields"]["playOnEnable"] = "Point"
    hand = node("Hand", [rt((0, 0), (96, 96), pivot=(0.5, 0)), image("#ffffff", False, sprite="UI/UILayer/GuidePointer"), throb])
    center = node("Center", [rt((0, 0), (0, 0))], [hand])
    return {"name": "Guider", "layer": "UI", "components": [
        rt((0, 0), (100, 100)), image("#ffffff00"), {"type": "Engine.Button"},
        {"type": "Guider", "fields": {"button": ref(""), "center": ref("Center")}}], "children": [center]}


def dump(value, indent=0):
    """JSON with short lists and records on one line, so the templates read like hand-written ones."""
    flat = json.dumps(value, ensure_ascii=False)
    if not isinstance(value, (dict, list)) or len(flat) + indent <= 110:
        return flat
    pad = " " * (indent + 2)
    if isinstance(value, list):
        return "[\n" + ",\n".join(pad + dump(v, indent + 2) for v in value) + "\n" + " " * indent + "]"
    items = [pad + json.dumps(k) + ": " + dump(v, indent + 2) for k, v in value.items()]
    return "{\n" + ",\n".join(items) + "\n" + " " * indent + "}"


def attention(name):
    """A refused OK's warning, seen without sound: the short amount and its icon swell twice inside a red frame that
    flashes round them, for half a second."""
    beat = ((0, (1, 1, 1)), (0.1, (1.3, 1.3, 1)), (0.22, (1.05, 1.05, 1)), (0.34, (1.25, 1.25, 1)), (0.5, (1, 1, 1)))
    flash = ((0, (0,)), (0.05, (1,)), (0.36, (1,)), (0.5, (0,)))
    return clips(clip("Attention", 0.5, [
        track("Icon_" + name, "LocalScale", *beat),
        track("Text_" + name, "LocalScale", *beat),
        track("Pulse", "Alpha", *flash),
        track("Pulse/Core", "Alpha", *flash)]))


def cost(name, x, width=86, y=-58, flash_width=112):
    # The icon, and right of it its amount, in one group that carries the attention clip; the amount grows from its
    # left edge, away from its icon. The flash frames the icon and the room most amounts take.
    left, right = x - 17, x + 22 + width
    mid = (left + right) / 2
    # Both flash layers are clear until the clip raises them.
    return [node(name, [rt((mid, y), (right - left, 34)), attention(name)], [
        node("Pulse", [rt((left + flash_width / 2 - mid, 0), (flash_width + 8, 44)), sliced("#ff241800", BUTTON_ART, False, 0.5)], [
            node("Core", [rt((0, 0), (flash_width, 36)), sliced("#1a060400", BUTTON_ART, False, 0.5)])]),
        node("Icon_" + name, [rt((x - mid, 0), (34, 34)), image("#ffffff", False, sprite=ICONS[name])]),
        text("Text_" + name, (x + 22 - mid, 0), (width, 34), 24, align="MiddleLeft", wrap=False, pivot=(0, 0.5))])]


def list_entry():
    return node("Item", [rt(size=(120, 120)), button_image("#52647e", (120, 120)), {"type": "Engine.Button"},
                         {"type": "UIListLayerItem", "fields": {
                             "Icon": ref("Item/Icon"), "ResearchingBg": ref("Item/ResearchingBg"),
                             "LevelBg": ref("Item/LevelBg"), "Duihao": ref("Item/Duihao"),
                             "iconLock": ref("Item/iconLock"), "FreeIcon": ref("Item/FreeIcon"),
                             "ItemFrame": ref("Item"), "itemName": ref("Item/itemName"),
                             "TextLevel": ref("Item/TextLevel"),
                             "TextReseachingProgress": ref("Item/TextReseachingProgress"), "button": ref("Item")}}], [
        node("Icon", [rt((0, 14), (64, 64)), image("#ffffff", False)]),
        text("itemName", (0, -40), (114, 32), 18, wrap=False, fit_min=10),
        node("LevelBg", [rt((-34, 46), (48, 22)), image("#000000a0", False)]),
        text("TextLevel", (-34, 46), (46, 22), 16, wrap=False, fit_min=10),
        node("Duihao", [rt((40, 40), (30, 30)), image("#72e05a", False, sprite="UI/UILayer/MarkDone")]),
        node("iconLock", [rt((0, 14), (44, 44)), image("#ffffff", False, sprite="UI/UILayer/MarkLock")]),
        node("FreeIcon", [rt((30, -12), (56, 24)), image("#d04040", False)], [
            text("Text", (0, 0), (54, 22), 16, key="MIANFEI", wrap=False, fit_min=9)]),
        node("ResearchingBg", [rt(size=(0, 0), anchor=(0, 0), anchor_max=(1, 1)), image("#000000a8", False)]),
        text("TextReseachingProgress", (0, 10), (110, 40), 24, wrap=False, fit_min=12),
    ], active=False)


def list_layer():
    show = clip("UIListLayer_Show", 0.15, [track("Panel", "LocalScale", (0, (1, 0.2, 1)), (0.15, (1, 1, 1)))])
    hide = clip("UIListLayer_Hide", 0.2, [track("Panel", "LocalScale", (0, (1, 1, 1)), (0.2, (1, 0.1, 1)))])
    ok = clip("UIListLayer_ShowBuildButton", 0.2, [
        track("Panel/ButtonOK", "LocalScale", (0, (0.6, 0.6, 1)), (0.2, (1, 1, 1)))])
    comment = "Panel/Bg_Comment/"
    return layer("UIListLayer", "UIListLayer", {
        "ScrollView": ref("Panel/Scroll View"), "Content": ref("Panel/Scroll View/Viewport/Content"),
        "Bg_Comment": ref("Panel/Bg_Comment"), "buttonHideLayer": ref("Panel/ButtonHide"),
        "ButtonOK": ref("Panel/ButtonOK"), "TextCommentName": ref(comment + "TextCommentName"),
        "TextCommentContent": ref(comment + "TextCommentContent"), "Text_Gold": ref(comment + "Gold/Text_Gold"),
        "Text_Iron": ref(comment + "Iron/Text_Iron"), "Text_Electric": ref(comment + "Electric/Text_Electric"),
        "Icon_Gold": ref(comment + "Gold"), "Icon_Iron": ref(comment + "Iron"),
        "Icon_Electric": ref(comment + "Electric"), "iconOK": ref("Panel/ButtonOK/Icon"),
        "Item": ref("Item"), "anim": ref(""),
        "sprite_BuildOrResearch": "UI/UILayer/OkBuild", "sprite_Shop": "UI/UILayer/OkShop",
        "sprite_VedioPlay": "UI/UILayer/OkAdvert"}, [
        panel("Panel", (1240, 290), [
            node("Scroll View", [rt((-262, 0), (700, 270)), sliced(WHITE, INSET_ART),
                                 {"type": "Engine.ScrollRect", "fields": {
                                     "content": ref("Panel/Scroll View/Viewport/Content"),
                                     "viewport": ref("Panel/Scroll View/Viewport"), "vertical": True}}], [
                node("Viewport", [rt(size=(-12, -12), anchor=(0, 0), anchor_max=(1, 1)), image("#00000000"),
                                  {"type": "Engine.RectMask"}], [
                    node("Content", [rt(size=(0, 0), anchor=(0, 1), anchor_max=(1, 1), pivot=(0, 1)),
                                     {"type": "Engine.GridLayout", "fields": {
                                         "cellSize": [124, 124], "spacing": [10, 10], "paddingTop": 6,
                                         "paddingLeft": 6, "paddingBottom": 6}}]),
                ]),
            ]),
            node("Bg_Comment", [rt((352, 0), (500, 270)), sliced(WHITE, INSET_ART, False)], [
                text("TextCommentName", (0, 108), (470, 40), 28, align="MiddleLeft", wrap=False),
                text("TextCommentContent", (0, 32), (470, 100), 20, align="UpperLeft", fit_min=11),
                # One row above the OK button, across the panel: electricity reads "used+need/own", the longest.
                *cost("Gold", -222), *cost("Iron", -100), *cost("Electric", 22, width=196, flash_width=150),
            ], active=False),
            node("ButtonOK", [rt((520, -104), (150, 56)), button_image(BLUE, (150, 56)), {"type": "Engine.Button"}], [
                node("Icon", [rt((-48, 0), (36, 36)), image("#ffffff", False)]),
                text("Text", (20, 0), (96, 48), 24, key="QUEDING", wrap=False),
            ], active=False),
            button("ButtonHide", (600, 125), (48, 48), "", GREY, 30, label_content="×"),
        ], pos=(0, -205)),
        list_entry(),
    ], cache=True, extra=[clips(show, hide, ok)])


def bar(name, pos, colour, size=(270, 24)):
    path = "Status/" + name
    return node(name, [rt(pos, size, (0, 0.5), pivot=(0, 0.5)), sliced(WHITE, TRACK_ART, False),
                       {"type": "Engine.Slider", "fields": {"fillRect": ref(path + "/Fill"), "interactable": False}}], [
        node("Fill", [rt(size=(-4, -2), anchor=(0, 0), anchor_max=(1, 1)), sliced(colour, BAR_FILL_ART, False)]),
        text("Text", (0, 0), (size[0] - 8, size[1]), 18, wrap=False, fit_min=10, anchor=(0.5, 0.5)),
    ])


def round_button(name, pos, size, key, anchor=(1, 0), active=True, colour="#ffffff"):
    # The label stays on the dark disc, clear of the rim, whatever the language.
    label = text("Text", (0, 0), (round(size[0] * 0.70), 30), 18, key=key, wrap=False, fit_min=9)
    return node(name, [rt(pos, size, anchor), image(colour, sprite="UI/UILayer/ButtonRound"), {"type": "Engine.Button"}],
                [label], active)


def slot(name, pos, kind, index_field, extra_children=()):
    return node(name, [rt(pos, (76, 76)), image("#ffffff", sprite="UI/UIIcon/QualityFrame1"), {"type": "Engine.Button"},
                       {"type": kind, "fields": {"Icon": ref(index_field + "/Icon"),
                                                 "iconQuality": ref(index_field)}}],
                [node("Bg", [rt((0, 0), (70, 70)), image("#0a0f18d0", False)]),
                 node("Icon", [rt((0, 0), (56, 56)), image("#ffffff", False, sprite="UI/UIIcon/Blank")]), *extra_children])


ICONS = {"Gold": "UI/UILayer/IconGold", "Iron": "UI/UILayer/IconIron", "Electric": "UI/UILayer/IconElectric"}


def counter(name, pos, colour):
    return [node("Icon_" + name, [rt(pos, (34, 34)), image("#ffffff", False, sprite=ICONS[name])]),
            text("Text_" + name, (pos[0] + 68, pos[1]), (100, 36), 24, align="MiddleLeft", wrap=False, fit_min=12)]


def stat_row(label_key, field, y):
    # Label and value share the panel's inner width, inside its frame.
    return [text("Label_" + field, (-78, y), (150, 30), 20, key=label_key, align="MiddleLeft", wrap=False, fit_min=10),
            text(field, (80, y), (150, 30), 20, align="MiddleLeft", wrap=False, fit_min=10)]


def hud():
    bag = [slot("Bag" + str(i), (-215 + 86 * i, 8), "UIBagBlock", "MainRoot/Bag/Bag" + str(i),
                [text("itemName", (0, -46), (84, 20), 15, wrap=False, fit_min=8)]) for i in range(6)]
    equips = [slot(n, (-120 + 80 * i, 30), "UIEquipBlock", "MainRoot/Equip/" + n)
              for i, n in enumerate(["Weapon", "Cloth", "Ring1", "Ring2"])]
    # Whole heads inside the root, each on a round button.
    heads = [node("Head" + str(i + 1), [rt((45, -60 - 80 * i), (70, 70), (0, 1)), image("#ffffff", sprite="UI/UILayer/ButtonRound"),
                                        {"type": "Engine.Button"}], [
        node("Icon", [rt((0, 0), (60, 60)), image("#ffffff", False, sprite="UI/UILayer/head" + str(i + 1))])])
             for i in range(4)]
    return {"name": "View", "layer": "UI", "components": [stretch()], "children": [
        node("TouchListener", [stretch(), image("#00000000"), {"type": "PassableDragEventListener"}]),
        node("RedLight_LackFood", [stretch(), image("#ff200018", False)], active=False),
        node("RedLight_LackFoodMissblood", [stretch(), image("#ff000030", False)], active=False),
        node("Status", [rt((20, -20), (440, 120), (0, 1), pivot=(0, 1)), sliced(INSET, INSET_ART, False)], [
            node("iconHead", [rt((56, 0), (96, 96), (0, 0.5)), image("#ffffff", sprite="UI/UILayer/head1"),
                              {"type": "Engine.Button"}]),
            # Each bar with its mark: health, stamina, food.
            *[node("Icon_" + n, [rt((128, y), (26, 26), (0, 0.5)), image("#ffffff", False, sprite="UI/UILayer/" + art)])
              for n, y, art in [("bloodBar", 34, "IconHealth"), ("tiliBar", 0, "IconStamina"), ("shiwuBar", -34, "IconFood")]],
            bar("bloodBar", (146, 34), "#d23c3c", (244, 24)),
            bar("tiliBar", (146, 0), "#e8c23a", (244, 24)),
            bar("shiwuBar", (146, -34), "#6cc04a", (244, 24)),
            node("Arrow_LackFood", [rt((402, -34), (24, 24), (0, 0.5)), image("#ff3030", False)], active=False),
        ]),
        node("Resources", [rt((480, -20), (450, 52), (0, 1), pivot=(0, 1)), sliced(INSET, INSET_ART, False)], [
            *counter("Gold", (-195, 0), "#f2c040"), *counter("Iron", (-45, 0), "#aab4c0"),
            *counter("Electric", (105, 0), "#6fd0ff"),
        ]),
        node("DayTrack", [rt((-110, -20), (150, 84), (1, 1), pivot=(1, 1)), sliced(INSET, INSET_ART, False)], [
            node("Track", [rt((0, 24), (120, 12)), sliced(WHITE, TRACK_ART, False, 0.6)]),
            node("DayIcon", [rt((0, 24), (20, 20)), image("#ffd54a", False)]),
            node("NightIcon", [rt((0, 24), (18, 18)), image("#b8c8ff", False)]),
            text("Text_Time", (0, -14), (140, 40), 26, wrap=False, fit_min=12),
            # Beside the lives counter of the tower-defence stages.
            node("LivesIcon", [rt((-50, -14), (26, 26)), image("#ffffff", False, sprite="UI/UILayer/IconLives")], active=False),
        ]),
        round_button("ButtonSetting", (-60, -66), (92, 92), "SHEZHI", anchor=(1, 1)),
        round_button("ButtonSaveGo", (-60, -166), (92, 92), "BAOCUN", anchor=(1, 1)),
        round_button("ButtonLoad", (-60, -266), (92, 92), "DUQU", anchor=(1, 1), active=False),
        node("LeftHeadRoot", [rt((20, -160), (90, 340), (0, 1), pivot=(0, 1))], heads, active=False),
        node("MainRoot", [stretch()], [
            node("JoyStick", [rt((190, 190), (320, 320), (0, 0)), image("#00000000"), {"type": "JoyStick"}], [
                node("Image_Rocker_Out", [rt((0, 0), (200, 200)), image("#ffffffc0", False, sprite="UI/UILayer/JoystickBase")]),
                node("Image_Rocker_In", [rt((0, 0), (84, 84)), image("#ffffff", False, sprite="UI/UILayer/JoystickKnob")]),
            ]),
            node("Bag", [rt((0, 10), (540, 100), (0.5, 0), pivot=(0.5, 0)), sliced(INSET, INSET_ART, False)], bag),
            round_button("Button_Attack", (-110, 110), (130, 130), "GONGJI"),
            round_button("Button_SpeedUp", (-250, 70), (90, 90), "JIASU"),
            round_button("Button_PickUp", (-110, 250), (90, 90), "SHIQU", active=False),
            round_button("Button_Build", (-360, 165), (90, 90), "JIANZAO"),  # above the bag, clear of its last slot
            round_button("Button_Jiaoyi", (-250, 180), (80, 80), "JIAOYI"),
            round_button("Button_Skill_Luanchuifengbao", (-220, 290), (80, 80), "JINENG_1", active=False),
            round_button("Button_Skill_Beihuazhishu", (-310, 270), (80, 80), "JINENG_2", active=False),
            round_button("ButtonShowEquip", (-60, -366), (92, 92), "ZHUANGBEILAN", anchor=(1, 1), active=False),
            node("Equip", [rt((-290, -350), (340, 170), (1, 1)), sliced(WHITE, INSET_ART, False),
                           {"type": "EquipSkills", "fields": {
                               **{"Skill_" + n: ref("MainRoot/Equip/Skill_" + n) for n in ["Weapon", "Cloth", "Ring1", "Ring2"]},
                               **{"BenImg_" + n: ref("MainRoot/Equip/Skill_" + n) for n in ["Weapon", "Cloth", "Ring1", "Ring2"]}}}],
                 # No label: a worn skill's button shows the skill's icon (EquipSkills).
                 [*equips, *[round_button("Skill_" + n, (-120 + 80 * i, -62), (56, 56), "", anchor=(0.5, 0.5),
                                          active=False) for i, n in enumerate(["Weapon", "Cloth", "Ring1", "Ring2"])]],
                 active=False),
            node("ItemStateBg", [rt((0, 130), (540, 170), (0.5, 0), pivot=(0.5, 0)), sliced(WHITE, PANEL_ART, False)], [
                text("ItemStateName", (0, 58), (500, 38), 26, align="MiddleLeft", wrap=False),
                text("ItemStateComment", (-60, -8), (380, 90), 18, align="UpperLeft", fit_min=10),
                node("Button_ItemUse", [rt((200, 8), (120, 48)), button_image(BLUE, (120, 48)), {"type": "Engine.Button"}], [
                    text("Text", (0, 0), (110, 44), 22, wrap=False, fit_min=10)]),
                button("Button_ItemThrow", (200, -50), (120, 48), "DIUQI", GREY, 22),
                button("Button_Close", (250, 65), (36, 36), "", GREY, 24, label_content="×"),
                node("ItemStateIcon_LittleTriangle", [rt((0, -92), (20, 14)), image("#2b3445f2", False)]),
            ], active=False),
        ]),
        node("BuildingStateBg", [rt((-200, 0), (360, 300), (1, 0.5)), sliced(WHITE, PANEL_ART, False),
                                 {"type": "Engine.ClipPlayer", "fields": {"clips": [
                                     clip("Show", 0.15, [track("", "LocalScale", (0, (0.9, 0.9, 1)), (0.15, (1, 1, 1)))])]}}], [
            text("Text_Name", (0, 120), (330, 40), 26, wrap=False),
            *stat_row("SHANGHAI", "TextGongji_Num", 80),
            *stat_row("FANGYU", "TextFangyu_Num", 50),
            *stat_row("SHENGMINGSHANGXIAN", "TextXueliang_Num", 20),
            *stat_row("GONGSU", "TextGongsu_Num", -10),
            *stat_row("GONGJIFANWEI", "TextRange_Num", -40),
            # Room for a description and its requirements, inside the frame.
            text("TextComment", (0, -98), (330, 76), 16, align="UpperLeft", fit_min=9),
        ], active=False),
    ]}


def main():
    layers = [confirm(), tips(), message(), result("UIWin", "SHENGLI", "#ffd44a", "#3a2a08e8"),
              result("UIGameOver", "SHIBAI", "#ff6a5a", "#2a0c0ae8"), pause(), setting("UISetting"),
              setting("UISettingInLogin"), guide(), list_layer(), hud(), guider()]
    content_files.emit("make_ui_templates.py",
                       [(OUT / (("UIControlLayer" if t["name"] == "View" else t["name"]) + ".template.json"),
                         dump(t) + "\n") for t in layers])


if __name__ == "__main__":
    main()
