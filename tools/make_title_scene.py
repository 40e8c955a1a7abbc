#!/usr/bin/python3
"""Writes the title scene content/Scenes/Start.scene.json.

The title scene holds the battle driver, the camera, the LAN discovery and the UI root "Canvas" with
the title's panels: the consent gate, the main buttons, the stage chooser, the prize wheel and the
three lobby panels. Like the layer templates it is built from the shared helpers of
make_ui_templates.py; edit this script, then run it from the repository root and commit the result:
    tools/make-content              (alone: /usr/bin/python3 tools/make_title_scene.py [--check])

References between objects are slash paths from the root "Canvas". Every text a player reads is a
language key (ExTextHelper) or filled in by the panel's code.
"""
import json
import pathlib
import sys

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parent))
import content_files  # noqa: E402
import make_ui_templates as ui  # noqa: E402
from make_ui_templates import rt, stretch, node, image, sliced, button_image, ref, clip, track, clips  # noqa: E402

OUT = pathlib.Path("content/Scenes/Start.scene.json")
LAYER = "UI/UILayer/"

GOLD = "#d9b45a"
INK = ui.INK
DIM_INK = "#c8c0ac"
STAGES = 5
WHEEL_SLOTS = 10


def text(name, pos, size, font=28, key="", content="", align="MiddleCenter", color=INK, wrap=True, fit_min=14,
         anchor=(0.5, 0.5), pivot=(0.5, 0.5), rich=True, active=True):
    n = ui.text(name, pos, size, font, key, content, align, color, wrap, fit_min, anchor, pivot)
    if not rich:
        n["components"][1]["fields"]["richText"] = False
    if not active:
        n["active"] = False
    return n


def sprite(name, pos, size, path, color="#ffffff", raycast=False, active=True, children=None, anchor=(0.5, 0.5),
           extra=None):
    n = node(name, [rt(pos, size, anchor), image(color, raycast, LAYER + path if path else "")] + (extra or []),
             children, active)
    return n


def framed(name, pos, size, children, active=True, extra=None):
    """A panel framed in gold: the nine-slice panel art."""
    return node(name, [rt(pos, size), sliced(ui.WHITE, ui.PANEL_ART)] + (extra or []), children, active)


def inset(color=ui.WHITE, raycast=True):
    return sliced(color, ui.INSET_ART, raycast)


def button(name, pos, size, key, color=ui.BLUE, font=28, active=True, anchor=(0.5, 0.5), label_content=""):
    return ui.button(name, pos, size, key, color, font, active, anchor, label_content)


def title_button(name, pos, key):
    """A main-menu button drawn at its own size (no stretching)."""
    label = ui.text("Text", (0, 0), (280, 60), 30, key=key)
    return node(name, [rt(pos, (340, 72)), image("#ffffff", True, LAYER + "TitleButton"), {"type": "Engine.Button"}],
                [label])


def header(key, width, y):
    return node("Header", [rt((0, y - 4), (width - 24, 60)), button_image(ui.HEADER, (width - 24, 60), False)],
                [ui.text("Title", (0, 0), (width - 60, 56), 34, key=key, wrap=False, fit_min=20)])


def dim(name="Dim"):
    return node(name, [stretch(), image("#000000b0")])


# ---------------------------------------------------------------- consent gate

def consent():
    return node("UIPrivacyPolicy", [stretch(), {"type": "UIPrivacyPolicy", "fields": {
        "PolicyContent": ref("UIPrivacyPolicy/PolicyContent"),
        "ButtonOK": ref("UIPrivacyPolicy/PolicyContent/Panel/ButtonOK"),
        "ButtonCancel": ref("UIPrivacyPolicy/PolicyContent/Panel/ButtonCancel")}}], [
        node("PolicyContent", [stretch()], [
            node("Dim", [stretch(), image("#05070ce0")]),
            framed("Panel", (0, 0), (900, 560), [
                header("YINSIZHENGCE", 900, 240),
                text("Text", (0, 20), (800, 320), 26, key="YINSIZHENGCE_NEIRONG", align="UpperLeft", fit_min=16),
                button("ButtonCancel", (-180, -215), (300, 72), "BUTONGYI", ui.GREY),
                button("ButtonOK", (180, -215), (300, 72), "TONGYI"),
            ]),
        ]),
    ])


# ---------------------------------------------------------------- main buttons

MAIN = "UIStartLayer/Buttons"


def main_buttons():
    return node("Buttons", [stretch()], [
        sprite("Emblem", (0, 248), (140, 140), "TitleEmblem"),
        text("TitleShadow", (4, 126), (1000, 130), 104, content="Korvandel", color="#000000a0", wrap=False, fit_min=60),
        text("TitleName", (0, 130), (1000, 130), 104, content="Korvandel", color="#ffd870", wrap=False, fit_min=60),
        title_button("Button_SingleStart", (0, 20), "DANRENYOUXI"),
        title_button("Button_Continue", (0, -66), "JIXUGUANQIA"),
        title_button("Button_LocalNet", (0, -152), "JUYUWANGYOUXI"),
        title_button("Button_Lottery", (0, -238), "CHOUJIANG"),
        button("Button_Setting", (-130, 44), (220, 56), "SHEZHI", ui.GREY, 26, anchor=(1, 0)),
    ])


# ---------------------------------------------------------------- stage chooser

CHOOSER = "UIStartLayer/UIStageChose"


def stage_entry(n):
    x = -416 + (n - 1) * 208
    return node("StageChose_%d" % n, [rt((x, 0), (196, 300)), inset(), {"type": "Engine.Button"}], [
        sprite("Picture", (0, 52), (180, 180), "StageCard_%d" % n),
        text("Number", (0, -64), (180, 30), 22, content=str(n), color=GOLD, wrap=False),
        text("Name", (0, -106), (184, 56), 24, key="STAGE_NAME_%d" % n, fit_min=14),
        node("lock", [stretch(), image("#05070cb8", False)], [
            sprite("Icon", (0, 52), (72, 72), "Lock"),
        ]),
        # The area stage alone has no waves or days to outlast: a band over its picture says where its goal waits,
        # readable while the stage is still locked.
        *([node("GoalBand", [rt((0, -14), (180, 52)), image("#05070cc8", False)], [
            text("Goal", (0, 0), (124, 50), 18, key="STAGE_GOAL_%d" % n, color=GOLD, fit_min=18),
        ])] if n == 5 else []),
        sprite("FrameChose", (0, 0), (196, 300), "StageFrame", active=False),
    ])


def chooser():
    return node("UIStageChose", [stretch(), {"type": "UIStageChose", "fields": {
        "Button_StartFromStart": ref(CHOOSER + "/Panel/Button_StartFromStart"),
        "Button_StartFromRecord": ref(CHOOSER + "/Panel/Button_StartFromRecord"),
        "Button_Close": ref(CHOOSER + "/Panel/Button_Close"),
        "UIStartLayerButtons": ref(MAIN),
        "TitleText": ref(CHOOSER + "/Panel/Header/Title")}}], [
        dim(),
        framed("Panel", (0, 0), (1120, 620), [
            header("XUANZEGUANQIA", 1120, 270),
            text("Hint", (0, -160), (1000, 36), 20, key="JIANPAN_GUANQIA", color=DIM_INK, wrap=False),
            button("Button_Close", (-190, -240), (300, 72), "FANHUI", ui.GREY),
            button("Button_StartFromStart", (190, -240), (300, 72), "KAISHIYOUXI", active=False),
            button("Button_StartFromRecord", (190, -240), (300, 72), "JIXUGUANQIA", active=False),
        ]),
        # Where the entries are looked up: "ScrollView/Viewport/Content/StageChose_" + n below the chooser.
        node("ScrollView", [rt((0, 40), (1060, 320))], [
            node("Viewport", [stretch(), {"type": "Engine.RectMask"}], [
                node("Content", [stretch()], [stage_entry(n) for n in range(1, STAGES + 1)]),
            ]),
        ]),
    ], active=False)


# ---------------------------------------------------------------- prize wheel

WHEEL = "UIStartLayer/UILottery"
WHEEL_CENTRE = (-200, -20)
WHEEL_RADIUS = 205


def ring_position(i):
    # Clockwise from the top, in fixed decimals so the scene file is the same everywhere.
    import math
    a = 2 * math.pi * i / WHEEL_SLOTS
    return (round(WHEEL_CENTRE[0] + WHEEL_RADIUS * math.sin(a), 1), round(WHEEL_CENTRE[1] + WHEEL_RADIUS * math.cos(a), 1))


def wheel_slot(i):
    return node("Slot_%d" % i, [rt(ring_position(i), (96, 96))], [
        sprite("Icon_Light", (0, 0), (128, 128), "WheelSlotLight", "#ffffff00"),
        sprite("Frame", (0, 0), (96, 96), "WheelSlot"),
        node("Icon", [rt((0, 0), (68, 68)), image("#ffffff", False)]),
    ])


def lottery():
    handle = clip("Handle", 0.5, [track("", "LocalEulerAngles", (0, (0, 0, 0)), (0.2, (0, 0, -32)), (0.5, (0, 0, 0)))])
    prize = clip("Prize", 0.8, [
        track("", "LocalScale", (0, (0.3, 0.3, 1)), (0.35, (1.25, 1.25, 1)), (0.8, (1, 1, 1))),
        track("", "Alpha", (0, (1,)), (0.5, (1,)), (0.8, (0,)))])
    bob = {"name": "Bob", "length": 0.9, "loop": True, "tracks": [
        track("", "LocalScale", (0, (1, 1, 1)), (0.45, (1.2, 1.2, 1)), (0.9, (1, 1, 1)))], "events": []}
    return node("UILottery", [stretch(), {"type": "UILottery", "fields": {
        "listItem": [ref(WHEEL + "/Panel/Wheel/Slot_%d" % i) for i in range(WHEEL_SLOTS)],
        "StartHandleAnimation": ref(WHEEL + "/Panel/Lever"),
        "GetExtraItemEffect": ref(WHEEL + "/Panel/Prize/Burst"),
        "Text3": ref(WHEEL + "/Panel/Prize/Text3"),
        "ExtraItemIcon": ref(WHEEL + "/Panel/Prize/ExtraItemIcon"),
        "Guider": ref(WHEEL + "/Panel/Guider"),
        "CoinText": ref(WHEEL + "/Panel/Coins/CoinText"),
        "UIStartLayerButtons": ref(MAIN),
        "Button_Go": ref(WHEEL + "/Panel/Button_Go"),
        "Button_Close": ref(WHEEL + "/Panel/Button_Close"),
        "Button_AddCoin": ref(WHEEL + "/Panel/Coins/Button_AddCoin")}}], [
        dim(),
        framed("Panel", (0, 0), (1120, 660), [
            header("CHOUJIANG", 1120, 290),
            node("Wheel", [stretch()], [wheel_slot(i) for i in range(WHEEL_SLOTS)] + [
                sprite("Hub", WHEEL_CENTRE, (150, 150), "WheelHub"),
            ]),
            node("Lever", [rt((70, -114), (56, 168), pivot=(0.5, 0)), image("#ffffff", False, LAYER + "WheelLever"),
                           clips(handle)]),
            text("PrizeLabel", (330, 190), (400, 40), 24, key="XIAYICHANGJIANGPIN", color=DIM_INK),
            node("Prize", [rt((330, 90), (150, 150)), inset()], [
                sprite("Burst", (0, 0), (200, 200), "PrizeBurst", active=False, extra=[clips(prize)]),
                sprite("Frame", (0, 0), (150, 150), "WheelSlot"),
                node("ExtraItemIcon", [rt((0, 0), (96, 96)), image("#ffffff", False)], active=False),
                text("Text3", (0, -100), (300, 36), 22, key="MEIYOUJIANGPIN", color=DIM_INK),
            ]),
            node("Coins", [rt((330, -60), (360, 64)), inset()], [
                sprite("Coin", (-140, 0), (52, 52), "GameCoin"),
                text("Label", (-40, 0), (140, 44), 24, key="JINBI", align="MiddleLeft", color=DIM_INK),
                text("CoinText", (70, 0), (100, 50), 32, content="0", color="#ffd870", wrap=False),
                button("Button_AddCoin", (150, 0), (48, 48), "", ui.BLUE, 30, label_content="+"),
            ]),
            button("Button_Go", (330, -150), (300, 76), "ZHUANDONG", "#c8842a", 30),
            sprite("Guider", (330, -170), (72, 72), "GuideHand", active=False,
                   extra=[{"type": "Engine.ClipPlayer", "fields": {"clips": [bob], "playOnEnable": "Bob"}}]),
            button("Button_Close", (330, -250), (300, 64), "FANHUI", ui.GREY),
        ]),
    ], active=False)


# ---------------------------------------------------------------- LAN lobby

ROOMS = "UIStartLayer/UIHostOrClient"
CONFIRM = "UIStartLayer/UIHostConfirm"
ROOM = "UIStartLayer/UIRoom"


def room_list():
    item = node("ItemTemplate", [rt((0, 0), (820, 64)), image("#28324a"), {"type": "Engine.Button"},
                                 {"type": "UIHostListItem", "fields": {
                                     "Text_Name": ref(ROOMS + "/Panel/ItemTemplate/Text_Name"),
                                     "Text_PersonCount": ref(ROOMS + "/Panel/ItemTemplate/Text_PersonCount"),
                                     "Background": ref(ROOMS + "/Panel/ItemTemplate")}}], [
        text("Text_Name", (-100, 0), (560, 52), 28, align="MiddleLeft", rich=False, wrap=False),
        # The count says what it counts.
        text("LabelPersonCount", (255, 0), (140, 52), 22, key="WANJIA", align="MiddleRight", color=DIM_INK, wrap=False),
        text("Text_PersonCount", (365, 0), (60, 52), 28, color="#ffd870", wrap=False),
    ], active=False)
    return node("UIHostOrClient", [stretch(), {"type": "UIHostOrClient", "fields": {
        "myNetWorkDiscovery": ref("UIStartLayer/MyNetWorkDiscovery"),
        "content": ref(ROOMS + "/Panel/List/Viewport/Content"),
        "UIStartLayerButtons": ref(MAIN),
        "UIHostConfirm": ref(CONFIRM),
        "uiRoom": ref(ROOM),
        "uiHostListItem": ref(ROOMS + "/Panel/ItemTemplate"),
        "EmptyHint": ref(ROOMS + "/Panel/List/EmptyHint"),
        "Button_Host": ref(ROOMS + "/Panel/Button_Host"),
        "Button_Join": ref(ROOMS + "/Panel/Button_Join"),
        "Button_Back": ref(ROOMS + "/Panel/Button_Back")}}], [
        dim(),
        framed("Panel", (0, 0), (940, 620), [
            header("FANGJIANLIEBIAO", 940, 270),
            node("List", [rt((0, 20), (860, 400)), inset()], [
                node("Viewport", [rt((0, 0), (840, 380)), image("#00000000"), {"type": "Engine.RectMask"},
                                  {"type": "Engine.ScrollRect", "fields": {
                                      "content": ref(ROOMS + "/Panel/List/Viewport/Content"),
                                      "viewport": ref(ROOMS + "/Panel/List/Viewport")}}], [
                    node("Content", [rt((0, 0), (840, 0), (0, 1), pivot=(0, 1)),
                                     {"type": "Engine.VerticalLayout", "fields": {"spacing": 8}}]),
                ]),
                text("EmptyHint", (0, 0), (800, 60), 26, key="SOUSUOFANGJIAN", color=DIM_INK),
            ]),
            item,
            button("Button_Back", (-300, -240), (260, 72), "FANHUI", ui.GREY),
            button("Button_Host", (0, -240), (260, 72), "CHUANGJIANFANGJIAN", "#c8842a"),
            button("Button_Join", (300, -240), (260, 72), "JIARUFANGJIAN"),
        ]),
    ], active=False)


def host_confirm():
    field = CONFIRM + "/Panel/InputField"
    return node("UIHostConfirm", [stretch(), {"type": "UIHostConfirm", "fields": {
        "uiRoom": ref(ROOM), "uiHostOrClient": ref(ROOMS), "inputField": ref(field),
        "Button_OK": ref(CONFIRM + "/Panel/Button_OK"), "Button_Cancel": ref(CONFIRM + "/Panel/Button_Cancel")}}], [
        dim(),
        framed("Panel", (0, 0), (720, 380), [
            header("FANGJIANMINGCHENG", 720, 150),
            node("InputField", [rt((0, 20), (600, 70)), button_image("#f4f0e6", (600, 70)), {"type": "Engine.InputField", "fields": {
                "textComponent": ref(field + "/Text"), "placeholder": ref(field + "/Placeholder"), "byteLimit": 31}}], [
                text("Text", (0, 0), (570, 60), 30, align="MiddleLeft", color="#1a1a1a", rich=False, wrap=False),
                text("Placeholder", (0, 0), (570, 60), 30, key="MORENFANGJIAN", align="MiddleLeft", color="#8a8a8a",
                     wrap=False),
            ]),
            button("Button_Cancel", (-150, -120), (260, 68), "QUXIAO", ui.GREY),
            button("Button_OK", (150, -120), (260, 68), "QUEDING"),
        ]),
    ], active=False)


SLOT_TINTS = ["#7fb6ff", "#ff8a7a", "#8ae07a", "#ffd86a"]


def card(i):
    n = i + 1
    path = ROOM + "/Panel/PlayerNode%d" % n
    flip = 0.14
    opening = clip("UILogin_Card_Open", 2 * flip, [
        track("IconBack%d" % n, "LocalScale", (0, (1, 1, 1)), (flip, (0, 1, 1))),
        track("IconBack%d" % n, "Active", (0, (1,)), (flip, (0,))),
        track("Icon%d" % n, "Active", (0, (0,)), (flip, (1,))),
        track("Icon%d" % n, "LocalScale", (0, (0, 1, 1)), (flip, (0, 1, 1)), (2 * flip, (1, 1, 1)))])
    closing = clip("UILogin_Card_Close", 2 * flip, [
        track("Icon%d" % n, "LocalScale", (0, (1, 1, 1)), (flip, (0, 1, 1))),
        track("Icon%d" % n, "Active", (0, (1,)), (flip, (0,))),
        track("IconBack%d" % n, "Active", (0, (0,)), (flip, (1,))),
        track("IconBack%d" % n, "LocalScale", (0, (0, 1, 1)), (flip, (0, 1, 1)), (2 * flip, (1, 1, 1)))])
    return node("PlayerNode%d" % n, [rt((-390 + i * 260, 50), (200, 260)), clips(opening, closing)], [
        sprite("IconBack%d" % n, (0, 0), (200, 260), "RoomCardBack"),
        sprite("Icon%d" % n, (0, 0), (200, 260), "RoomCardFront", SLOT_TINTS[i], active=False, children=[
            text("Label", (0, -104), (180, 36), 26, content="P%d" % n, color="#1a1a1a", wrap=False)]),
        sprite("IconMy_%d" % n, (78, 112), (60, 60), "RoomCardMine", active=False),
    ])


def room():
    slider_path = ROOM + "/Panel/HostSettings/bloodPersentSlider"
    drop_path = ROOM + "/Panel/HostSettings/dropdown"
    fields = {
        "myNetWorkDiscovery": ref("UIStartLayer/MyNetWorkDiscovery"), "uiHostOrClient": ref(ROOMS),
        "ButtonStart": ref(ROOM + "/Panel/ButtonStart"), "ButtonCancel": ref(ROOM + "/Panel/ButtonCancel"),
        "ButtonOut": ref(ROOM + "/Panel/ButtonOut"),
        "dropdown": ref(drop_path), "dropDownItemBg_Normal": LAYER + "DropItemNormal",
        "dropDownItemBg_Lock": LAYER + "DropItemLock",
        "bloodPersentSlider": ref(slider_path), "textBloodPersent": ref(ROOM + "/Panel/HostSettings/textBloodPersent"),
        "TextRoomName": ref(ROOM + "/Panel/Header/Title"), "TextTip": ref(ROOM + "/Panel/TextTip"),
        "HostSettings": ref(ROOM + "/Panel/HostSettings"), "WaitHint": ref(ROOM + "/Panel/WaitHint"),
    }
    for n in range(1, 5):
        base = ROOM + "/Panel/PlayerNode%d" % n
        fields["PlayerNode%d" % n] = ref(base)
        fields["IconBack%d" % n] = ref(base + "/IconBack%d" % n)
        fields["Icon%d" % n] = ref(base + "/Icon%d" % n)
        fields["IconMy_%d" % n] = ref(base + "/IconMy_%d" % n)
    room_header = node("Header", [rt((0, 266), (1096, 60)), button_image(ui.HEADER, (1096, 60), False)],
                       [text("Title", (0, 0), (1000, 56), 34, wrap=False, fit_min=20, rich=False)])
    return node("UIRoom", [stretch(), {"type": "UIRoom", "fields": fields}], [
        dim(),
        framed("Panel", (0, 0), (1120, 620), [
            room_header,
            *[card(i) for i in range(4)],
            node("HostSettings", [rt((0, -140), (1060, 70))], [
                text("LabelStage", (-420, 0), (140, 52), 24, key="GUANQIA", align="MiddleRight", color=DIM_INK),
                node("dropdown", [rt((-210, 0), (260, 52)), button_image("#f4f0e6", (260, 52)), {"type": "Engine.Dropdown", "fields": {
                    "captionText": ref(drop_path + "/Label"), "itemHeight": 44, "itemFontSize": 24,
                    "maxListHeight": 260}}], [
                    text("Label", (0, 0), (236, 48), 24, color="#1a1a1a", align="MiddleLeft", wrap=False),
                ]),
                text("LabelBlood", (60, 0), (200, 52), 24, key="DIRENXUELIANG", align="MiddleRight", color=DIM_INK),
                node("bloodPersentSlider", [rt((290, 0), (220, 28)), sliced(ui.WHITE, ui.TRACK_ART), {"type": "Engine.Slider", "fields": {
                    "minValue": 50, "maxValue": 200, "wholeNumbers": True,
                    "fillRect": ref(slider_path + "/Fill"), "handleRect": ref(slider_path + "/Handle")}}], [
                    node("Fill", [rt(size=(0, 0), anchor=(0, 0), anchor_max=(1, 1)), sliced(ui.WHITE, ui.FILL_ART, False)]),
                    node("Handle", [rt(size=(36, 8), anchor=(1, 0), anchor_max=(1, 1)),
                                    image(ui.WHITE, False, LAYER + "SliderHandle")]),
                ]),
                text("textBloodPersent", (460, 0), (100, 52), 26, content="100%", color="#ffd870", wrap=False),
            ], active=False),
            # Under the room name, clear of the cards and of the host's settings, which may show with it.
            text("TextTip", (0, 208), (1000, 54), 24, key="MEIYOUKONGXIANDUANKOU", color="#ff8a7a", active=False),
            text("WaitHint", (0, -140), (1000, 60), 26, key="DENGDAIFANGZHU", color=DIM_INK, active=False),
            button("ButtonCancel", (-200, -240), (300, 72), "GUANBIFANGJIAN", ui.GREY, active=False),
            button("ButtonStart", (200, -240), (300, 72), "KAISHIZHANDOU", "#c8842a", active=False),
            button("ButtonOut", (0, -240), (300, 72), "LIKAIFANGJIAN", ui.GREY, active=False),
        ]),
    ], active=False)


def discovery():
    # The room advert's settings, the same on every peer; the target is the LAN broadcast address.
    return {"name": "MyNetWorkDiscovery", "components": [{"type": "MyNetWork.MyNetWorkDiscovery", "fields": {
        "broadcastPort": 47777, "broadcastKey": 2222, "broadcastVersion": 1, "broadcastSubVersion": 1,
        "broadcastInterval": 1000, "broadcastAddress": "255.255.255.255"}}]}


def start_layer():
    return node("UIStartLayer", [stretch(), {"type": "UIStartLayer", "fields": {
        "uiHostOrClient": ref(ROOMS), "UIStartLayerButtons": ref(MAIN), "UILOttery": ref(WHEEL),
        "uIStageChose": ref(CHOOSER), "TextVersion": ref("UIStartLayer/TextVersion"),
        "StoreNotice": ref("UIStartLayer/StoreNotice"),
        "Button_SingleStart": ref(MAIN + "/Button_SingleStart"), "Button_Continue": ref(MAIN + "/Button_Continue"),
        "Button_LocalNet": ref(MAIN + "/Button_LocalNet"), "Button_Lottery": ref(MAIN + "/Button_Lottery"),
        "Button_Setting": ref(MAIN + "/Button_Setting")}}], [
        main_buttons(),
        text("TextVersion", (16, 10), (420, 30), 20, align="LowerLeft", color=DIM_INK, wrap=False,
             anchor=(0, 0), pivot=(0, 0)),
        node("StoreNotice", [rt((0, -34), (1100, 48), (0.5, 1)), image("#7a2a20e8", False)], [
            text("Text", (0, 0), (1080, 44), 22, key="CUNDANGBUBAOCUN", wrap=False, fit_min=12)], active=False),
        chooser(), lottery(), room_list(), host_confirm(), room(),
        discovery(),
    ])


def scene():
    canvas = node("Canvas", [rt(size=(0, 0)), {"type": "Engine.Canvas"}, {"type": "CanvasFit"}], [
        node("Background", [rt(size=(1280, 720)), image("#ffffff", False, LAYER + "TitleBackdrop"),
                            {"type": "CoverParent", "fields": {"aspect": 1.7778}}]),
        start_layer(),
        consent(),
    ])
    return {"objects": [
        {"name": "GameLogic", "components": [{"type": "GameLogic"}]},
        {"name": "Main Camera", "position": [0, 3, -10], "rotation": [10, 0, 0],
         "components": [{"type": "Engine.Camera", "fields": {"background": "#0b1630"}}]},
        canvas,
    ]}


def dump(value, indent=0):
    """As the layer templates, one space a level: the scene nests deep and this keeps the file small."""
    flat = json.dumps(value, ensure_ascii=False)
    if not isinstance(value, (dict, list)) or len(flat) + indent <= 120:
        return flat
    pad = " " * (indent + 1)
    if isinstance(value, list):
        return "[\n" + ",\n".join(pad + dump(v, indent + 1) for v in value) + "\n" + " " * indent + "]"
    items = [pad + json.dumps(k) + ": " + dump(v, indent + 1) for k, v in value.items()]
    return "{\n" + ",\n".join(items) + "\n" + " " * indent + "}"


def main():
    content_files.emit("make_title_scene.py", [(OUT, dump(scene()) + "\n")])


if __name__ == "__main__":
    main()
