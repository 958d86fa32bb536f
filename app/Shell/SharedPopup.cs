using Engine;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game;

/// <summary>
/// The one popup of the interface template ("VellixReturnToMenuPopup") that the workbench's confirmations,
/// the menu's notices and the menu's panels all show their text in. It keeps no state: each use rebinds
/// its captions and buttons.
/// </summary>
internal sealed class SharedPopup
{
    /// <summary>Object name of the popup directly under the template's root.</summary>
    internal const string PopupName = "VellixReturnToMenuPopup";

    private readonly OriginalStartupDisplay shell;

    internal SharedPopup(OriginalStartupDisplay shell) => this.shell = shell;

    /// <summary>The popup's canvas group under the node.</summary>
    internal static CanvasGroup Find(Node root) => Group(root.FindRequired(PopupName));

    /// <summary>Shows the popup over the workbench; closing it gives the workbench its input back.</summary>
    internal void ShowOverWorkbench(VellixStartScreen screen, string titleKey, string body, string closeKey,
        Action<CanvasGroup>? advance, string primaryKey)
    {
        var popup = Find(screen.Node);
        SetVisible(shell.activeWorkbench, true, false);
        Show(popup, titleKey, body, closeKey, advance, primaryKey, () => shell.SetWorkbenchInput(true));
    }

    /// <summary>A message with a single confirm button over the menu.</summary>
    internal void ShowMenuNotice(CanvasGroup menu, string titleKey, string body)
    {
        var popup = Find(shell.InterfaceRoot!);
        SetVisible(menu, true, false);
        Show(popup, titleKey, body, "ui.confirm", null, "ui.confirm", () => SetVisible(menu, true, true));
    }

    private void Show(CanvasGroup popup, string titleKey, string body, string closeKey, Action<CanvasGroup>? advance,
        string primaryKey, Action restore)
    {
        var parts = Parts.Of(popup);
        parts.Primary.OnClick.RemoveAllListeners();
        parts.Secondary.OnClick.RemoveAllListeners();
        parts.Close.OnClick.RemoveAllListeners();
        void ClosePopup()
        {
            SetVisible(popup, false, false);
            restore();
        }

        parts.Secondary.OnClick.AddListener(ClosePopup);
        parts.Close.OnClick.AddListener(ClosePopup);

        shell.Localize(parts.Title, titleKey);
        shell.Localize(parts.SecondaryCaption, closeKey);
        shell.Localize(parts.PrimaryCaption, primaryKey);
        if (parts.Body is not null)
        {
            shell.ApplyMenuFont(parts.Body);
            parts.Body.Text = body;
        }

        parts.Primary.Node.SetActive(advance is not null);
        if (advance is not null)
        {
            parts.Primary.OnClick.AddListener(() => advance(popup));
        }

        popup.Node.SetAsLastSibling();
        SetVisible(popup, true, true);
        ScrollToTop(popup);
    }

    /// <summary>A scroll view in the popup, when there is one, starts at its top after a forced layout.</summary>
    internal static void ScrollToTop(CanvasGroup popup)
    {
        var scroll = popup.Node.GetComponentInChildren<ScrollView>(true);
        if (scroll is null)
        {
            return;
        }

        Canvas.ForceUpdateCanvases();
        scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>The popup's parts: title, body, primary, secondary and close buttons with captions.</summary>
    internal readonly record struct Parts(Label? Title, Label? Body, Button Primary, Label? PrimaryCaption,
        Button Secondary, Label? SecondaryCaption, Button Close)
    {
        public static Parts Of(CanvasGroup popup)
        {
            var panel = popup.Node.FindRequired("弹窗面板");
            var primary = ButtonAt(panel, "底部操作区/主要操作");
            var secondary = ButtonAt(panel, "底部操作区/次要操作");
            return new Parts(
                panel.FindRequired("标题_title").GetComponent<Label>(),
                panel.FindRequired("内容视口/内容容器/说明文字").GetComponent<Label>(),
                primary, primary.Node.GetComponentInChildren<Label>(true),
                secondary, secondary.Node.GetComponentInChildren<Label>(true),
                ButtonAt(panel, "关闭"));
        }

        private static Button ButtonAt(Node panel, string path) =>
            panel.FindRequired(path).GetComponent<Button>() ?? throw new InvalidOperationException($"\"{path}\" has no button.");
    }
}
