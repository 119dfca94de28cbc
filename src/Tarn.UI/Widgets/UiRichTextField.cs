/*
 * Turns bracket markup into styled runs by overriding BuildRuns, which the base field calls from
 * Runs after the text or style has changed. One left-to-right scan gathers characters in a buffer;
 * a recognised tag flushes them as a run in the current style and then switches style. A stack
 * keeps the style to return to for each open tag. A bracket that is not a recognised tag stays in
 * the text.
 */
using System.Text;

namespace Tarn.UI;

/// <summary>
/// A text field with markup: [color=#rrggbb]…[/color] (or #rrggbbaa), [size=N]…[/size], [b]…[/b] and
/// [font=name]…[/font], nested freely. Anything else in brackets is shown as it stands.
/// </summary>
public class UiRichTextField : UiTextField
{
    /// <summary>
    /// For "a[b]c[/b]" this gives "a" in the plain style and "c" in bold. A tag left open styles
    /// the text up to its end.
    /// </summary>
    protected override UiTextRun[] BuildRuns(UiTextRun plain)
    {
        var text = plain.Text;
        var runs = new List<UiTextRun>();
        var styles = new Stack<(string tag, UiTextRun style)>();
        var style = plain;
        var buffer = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryReadTag(text, i, out var tag, out var arg, out var closing, out var end))
            {
                UiTextRun next = default;
                // A closing tag counts only if it matches the innermost open one, so in
                // "[b][size=30]x[/b]" the "[/b]" is shown as text.
                var known = closing
                    ? styles.Count > 0 && styles.Peek().tag == tag
                    : TryStyle(style, tag, arg, out next);
                if (known)
                {
                    // The buffered text belongs to the old style, so it must go out before the
                    // style changes.
                    Flush(buffer, style, runs);
                    if (closing)
                    {
                        style = styles.Pop().style;
                    }
                    else
                    {
                        styles.Push((tag, style));
                        style = next;
                    }
                    i = end;
                    continue;
                }
            }
            // Only the bracket itself is taken as text and the scan goes on right behind it, so
            // "[x[b]" still finds "[b]".
            buffer.Append(text[i]);
            i++;
        }
        Flush(buffer, style, runs);
        return runs.ToArray();
    }

    private static void Flush(StringBuilder buffer, UiTextRun style, List<UiTextRun> runs)
    {
        // Adjacent tags leave the buffer empty and add no run.
        if (buffer.Length == 0) return;
        runs.Add(style with { Text = buffer.ToString() });
        buffer.Clear();
    }

    private static bool TryStyle(UiTextRun current, string tag, string arg, out UiTextRun style)
    {
        style = current;
        switch (tag)
        {
            // Any argument, even the empty one of "[b=]", makes the tag unknown.
            case "b":
                style = current with { Bold = true };
                return arg == null;
            case "color":
                if (!UiColorText.TryParse(arg, out var color)) return false;
                style = current with { Color = color };
                return true;
            case "size":
                if (!float.TryParse(arg, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var size) || size <= 0f) return false;
                style = current with { FontSize = size };
                return true;
            case "font":
                if (string.IsNullOrEmpty(arg)) return false;
                style = current with { Font = arg };
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// On success end is the index just past the closing bracket, where the scan resumes.
    /// </summary>
    private static bool TryReadTag(string text, int start, out string tag, out string arg, out bool closing, out int end)
    {
        tag = null;
        arg = null;
        closing = false;
        end = text.IndexOf(']', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        end++;
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        var eq = body.IndexOf('=');
        if (eq >= 0)
        {
            if (closing) return false;
            arg = body[(eq + 1)..].ToString();
            body = body[..eq];
        }
        if (body.Length == 0) return false;
        tag = body.ToString();
        return true;
    }
}
