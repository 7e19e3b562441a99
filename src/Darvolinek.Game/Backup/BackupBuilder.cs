/*
 * Lays out the backup window, two question windows and a settings row, then connects their buttons
 * to one BackupPanel. Build creates the controls first, hands the panel references to those it
 * works with, and subscribes its methods last, since the handlers need the panel instance. The
 * code rows and the file rows are separate groups over the same card, so the panel can switch
 * between them as a whole. Question supplies both confirmation windows and leaves their buttons
 * unwired for Build to connect.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Backup;

/// <summary>Builds the settings' backup row, the backup window and its two questions.</summary>
public static class BackupBuilder
{
    /// <summary>Height of the settings' row, in the settings card's units.</summary>
    public const float ROW_Y = 35;

    /// <summary>Adds the row to <paramref name="settings"/> and the windows to <paramref name="canvas"/>.</summary>
    public static BackupPanel Build(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject settings)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "BackupPanel", s, new Vector2(820, 1150));
        HeaderBand(card, s, BackupTexts.TITLE);
        MenuDialogsBuilder.CloseCross(card, s, popUps, "BackupCloseButton");

        // Created without text: the label goes to the panel as Message, so the wording can change
        // while the window is in use.
        var message = Caption(card, "BackupMessage", s.Fonts.Regular, 46, Ink);
        Place(message.Transform, new Vector2(0.5f), new Vector2(0, 240), new Vector2(720, 240));
        message.BestFit = true;

        var codes = Child(card, "BackupCodeRows");
        // Stretched over the card, so the centre anchors of the children below refer to the card's
        // own middle and line up with the message above.
        codes.Transform.Stretch();
        var code = Caption(codes, "BackupCode", s.Fonts.Bold, 96, Ink);
        Place(code.Transform, new Vector2(0.5f), new Vector2(0, 60), new Vector2(700, 130));
        var make = Ui.Button(codes, s, "MakeBackupCodeButton", "گرفتن کد پشتیبان", ButtonTint.Teal, MenuDialogsBuilder.WideButton, 46);
        Place(make.Transform, new Vector2(0.5f), new Vector2(0, -80), MenuDialogsBuilder.WideButton);
        var box = TextBox(codes, s, "BackupCodeBox", new Vector2(0, -240), new Vector2(560, 110), "کد پشتیبان", 56, 44, 12);
        var restoreCode = Ui.Button(codes, s, "RestoreCodeButton", "بازگردانی با کد", ButtonTint.Orange, MenuDialogsBuilder.WideButton, 46);
        Place(restoreCode.Transform, new Vector2(0.5f), new Vector2(0, -400), MenuDialogsBuilder.WideButton);

        // An alternative to the code rows, not an addition: its export button takes the same
        // place, (0, -80), as the button that makes a code, so the two groups would overlap if
        // shown together.
        var files = Child(card, "BackupFileRows");
        files.Transform.Stretch();
        var export = Ui.Button(files, s, "ExportBackupButton", "ذخیره در فایل", ButtonTint.Teal, MenuDialogsBuilder.WideButton, 46);
        Place(export.Transform, new Vector2(0.5f), new Vector2(0, -80), MenuDialogsBuilder.WideButton);
        var import = Ui.Button(files, s, "ImportBackupButton", "بازگردانی از فایل", ButtonTint.Orange, MenuDialogsBuilder.WideButton, 46);
        Place(import.Transform, new Vector2(0.5f), new Vector2(0, -260), MenuDialogsBuilder.WideButton);

        var (confirm, confirmText, yes, no) = Question(canvas, s, popUps, "BackupConfirm", BackupTexts.TITLE, "بازگردانی", ButtonTint.Orange);
        // The red tint does more than colour the button: Question also takes it as the sign to
        // draw the text as a warning.
        var (warning, warningText, anyway, keep) = Question(canvas, s, popUps, "BackupWarning", BackupTexts.WARNING_TITLE, "باز هم بازگردانی", ButtonTint.Red);

        var panel = card.AddComponent(new BackupPanel
        {
            Message = message, Code = code, CodeBox = box, CodeRows = codes, FileRows = files,
            Confirm = confirm, ConfirmText = confirmText, Warning = warning, WarningText = warningText, PopUps = popUps,
        });
        make.OnClick += panel.MakeCode;
        restoreCode.OnClick += panel.RestoreCode;
        export.OnClick += panel.Export;
        import.OnClick += panel.Import;
        yes.OnClick += panel.ConfirmYes;
        anyway.OnClick += panel.WarningYes;
        // Both refusals share one handler, so No has to suit whichever question is open.
        no.OnClick += panel.No;
        keep.OnClick += panel.No;

        // The settings' row: a caption like the other rows' and a button that opens the window over them.
        var caption = Caption(settings, "BackupCaption", s.Fonts.Bold, 58, Ink, Text.CPersianConverter.ToPersian(BackupTexts.ROW_CAPTION));
        // Caption at x 200 and button at x -110 put the caption on the right, where Persian
        // reading begins; the shared ROW_Y keeps the two level.
        Place(caption.Transform, new Vector2(0.5f), new Vector2(200, ROW_Y), new Vector2(260, 100));
        caption.BestFit = true;
        var open = Ui.Button(settings, s, "BackupButton", BackupTexts.ROW_BUTTON, ButtonTint.Cream, new Vector2(400, 90), 44);
        Place(open.Transform, new Vector2(0.5f), new Vector2(-110, ROW_Y), new Vector2(400, 90));
        open.OnClick += () =>
        {
            // Without a SoundEffect instance the click is silent, and the window still opens.
            SoundEffect.Instance?.Play(SoundEffectType.Button);
            card.SetActive(true);
        };
        return panel;
    }

    /// <summary>
    /// Control names derive from the window's: "BackupConfirm" gives "BackupConfirmText",
    /// "BackupConfirmYesButton" and "BackupConfirmNoButton". The text starts unset, and the caller
    /// receives the label to fill.
    /// </summary>
    private static (GameObject Card, Label Text, Button Yes, Button No) Question(GameObject canvas, GameServices s, PopUpCanvas popUps,
        string name, string title, string yesCaption, ButtonTint yesTint)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, name, s, new Vector2(800, 760));
        HeaderBand(card, s, title);
        // Red gives size 50 in dark red; another tint, such as the restore question's orange,
        // gives 44 in the usual ink.
        var text = Caption(card, name + "Text", s.Fonts.Bold, yesTint == ButtonTint.Red ? 50 : 44, yesTint == ButtonTint.Red ? Color.FromHex("#a3122a") : Ink);
        Place(text.Transform, new Vector2(0.5f), new Vector2(0, 40), new Vector2(720, 300));
        text.BestFit = true;
        var yes = Ui.Button(card, s, name + "YesButton", yesCaption, yesTint, MenuDialogsBuilder.HalfButton, 44);
        Place(yes.Transform, new Vector2(0.5f), new Vector2(185, -240), MenuDialogsBuilder.HalfButton);
        var no = Ui.Button(card, s, name + "NoButton", "انصراف", ButtonTint.Cream, MenuDialogsBuilder.HalfButton, 44);
        Place(no.Transform, new Vector2(0.5f), new Vector2(-185, -240), MenuDialogsBuilder.HalfButton);
        return (card, text, yes, no);
    }
}
