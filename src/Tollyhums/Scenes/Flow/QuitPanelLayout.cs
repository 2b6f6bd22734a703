using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.MainScreen;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// The main screen's quit panel, on a canvas of its own above everything: a dimmed screen, the board, the big green
/// button that goes back to play and the small quit button that must be held for two seconds, filling up as it is held.
/// </summary>
public static class QuitPanelLayout
{
    public const string CanvasName = "QuitPanel";
    public const string StayButtonName = "StayButton", QuitButtonName = "QuitButton";
    public const float HoldSeconds = 2f;

    public static QuitConfirmation Build()
    {
        Canvas canvas = Ui.CreateCanvas(CanvasName, null, 60);
        canvas.ReferenceResolution = RaceEndLayout.ReferenceResolution;
        canvas.MatchWidthOrHeight = 1f;
        var host = new SceneObject("QuitConfirmation");
        QuitConfirmation confirm = host.AddComponent<QuitConfirmation>();

        // The dim catches every touch, so the carousel below cannot be played through the panel.
        Image dim = Ui.AddImage(Ui.CreateStretched("Dim", canvas), null, new Color(0.2f, 0.1f, 0.32f, 0.55f));
        dim.RaycastTarget = true;
        RectTransform board = Ui.Create("Board", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 620));
        Ui.AddImage(board, HudArt.Board, Color.White, ImageType.Sliced);
        // The question on the board's ribbon, as the pause board has its title.
        RectTransform titleRt = Ui.Create("Title", board, new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(800, 110));
        titleRt.Pivot = new Vector2(0.5f, 1f);
        titleRt.AnchoredPosition = new Vector2(0, -22);
        Text title = Ui.AddText(titleRt, "Quit?", 84, Color.FromHex("#8a4b12"));
        title.Wrap = false;

        RectTransform stayRt = Ui.Create(StayButtonName, board, new Vector2(0.5f, 0.5f), new Vector2(-150, -40), new Vector2(280, 280));
        Image stayImg = Ui.AddImage(stayRt, HudArt.Button("resume"), Color.White);
        stayImg.PreserveAspect = true;
        Button stay = stayRt.SceneObject.AddComponent<Button>();
        stay.TargetGraphic = stayImg;
        stay.PressedScale = 0.9f;
        stay.OnClick.AddListener(confirm.Close);

        RectTransform quitRt = Ui.Create(QuitButtonName, board, new Vector2(0.5f, 0.5f), new Vector2(230, -20), new Vector2(170, 170));
        Image quitImg = Ui.AddImage(quitRt, Image.LoadSprite("Pictures/Desktop/button_quit"), Color.White);
        quitImg.PreserveAspect = true;
        RectTransform fillRt = Ui.CreateStretched("Fill", quitRt);
        Image fill = Ui.AddImage(fillRt, Image.LoadSprite("Pictures/Desktop/button_quit_full"), Color.White, ImageType.Filled);
        fill.FillMethod = FillMethod.Vertical;
        fill.PreserveAspect = true;
        fill.RaycastTarget = false;
        HoldButton quit = quitRt.SceneObject.AddComponent<HoldButton>();
        quit.TargetGraphic = quitImg;
        quit.PressedScale = 0.95f;
        quit.holdSeconds = HoldSeconds;
        quit.fill = fill;
        quit.key = Key.Enter;

        // Words for the grown-up; the children have the big button.
        RectTransform hint = Ui.Create("Hint", board, new Vector2(0.5f, 0.5f), new Vector2(230, -170), new Vector2(320, 70));
        Text words = Ui.AddText(hint, "Hold to quit", 40, Color.FromHex("#8a4b12"));
        words.Wrap = false;

        confirm.panel = canvas.SceneObject;
        confirm.quitButton = quit;
        return confirm;
    }
}
