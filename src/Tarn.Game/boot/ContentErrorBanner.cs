/*
 * Show builds a panel and its text field on the UI root when none is alive, then reuses them for
 * later messages, replacing the text. Hide disposes the panel, so the next Show builds a fresh
 * one.
 */
using System.Numerics;
using Tarn.UI;

namespace TarnCore;

/// <summary>A refused content change, told across the top of the screen until a good build replaces it.</summary>
internal sealed class ContentErrorBanner
{
    private const float Margin = 16f;
    private const float Height = 220f;

    private UiComponent _view;
    private UiTextField _text;

    public void Show(string message)
    {
        var root = UiRoot.Instance;
        // A view disposed from outside leaves a stale reference here, so it counts as absent.
        if (_view == null || _view.IsDisposed)
        {
            _view = new UiComponent();
            var back = new UiGraph { Color = new Vector4(0.55f, 0.08f, 0.06f, 0.92f) };
            _text = new UiTextField { FontSize = 34, Color = new Vector4(1f, 0.95f, 0.9f, 1f) };
            _view.AddChild(back);
            _view.AddChild(_text);
            root.AddChild(_view);
            Layout(back);
        }
        _text.Text = "content not reloaded:\n" + Wrap(message);
        // The last child draws on top; repeating this per call lifts a reused panel above views
        // added since.
        root.SetChildIndex(_view, root.NumChildren - 1);
    }

    public void Hide()
    {
        _view?.Dispose();
        _view = null;
    }

    // The text field does not break lines itself: break at spaces and slashes, LineLength characters at most.
    private const int LineLength = 52;

    /// <summary>
    /// Breaks at the first space or slash once 52 characters are counted: a word spanning
    /// characters 50 to 55 stays whole, and the line ends after it.
    /// </summary>
    private static string Wrap(string message)
    {
        var sb = new System.Text.StringBuilder();
        var line = 0;
        foreach (var c in message)
        {
            // The shared increment below brings this to 0 for the new line.
            if (c == '\n') line = -1;
            else if (line >= LineLength && (c == ' ' || c == '/'))
            {
                // A slash stays at the line's end; a space is dropped.
                sb.Append(c == '/' ? "/\n" : "\n");
                line = 0;
                continue;
            }
            sb.Append(c);
            line++;
        }
        return sb.ToString();
    }

    private void Layout(UiGraph back)
    {
        var width = UiRoot.Instance.Width;
        _view.SetXY(0f, 0f);
        _view.SetSize(width, Height);
        back.SetSize(width, Height);
        _text.SetXY(Margin, Margin);
        _text.SetSize(width - 2f * Margin, Height - 2f * Margin);
    }
}
