using System.Text;

namespace Morvane.Ui.Text;

/// <summary>A stretch of shown text in one colour; no colour means the text's own.</summary>
public readonly record struct ColourSpan(int Start, int Length, Colour Colour);

/// <summary>
/// The colour markup of texts: <c>[color=#RRGGBB]…[/color]</c> (or <c>#RRGGBBAA</c>), nested as deep as needed.
/// A "[" that starts no such tag is text. Markup that is broken — a bad colour, an unclosed or an unopened tag —
/// makes the whole text show as it was written, tags and all.
/// </summary>
public static class Markup
{
    private const string OpenTag = "[color=";
    private const string CloseTag = "[/color]";

    /// <summary>The text without its tags, and its coloured stretches; false (and nothing written) for broken markup.</summary>
    public static bool TryParse(string text, StringBuilder shown, List<ColourSpan> spans)
    {
        ArgumentNullException.ThrowIfNull(text);
        var startLength = shown.Length;
        var startSpans = spans.Count;
        var stack = new List<(int Start, Colour Colour)>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '[' && Matches(text, i, OpenTag))
            {
                var close = text.IndexOf(']', i + OpenTag.Length);
                if (close < 0 || !Colour.TryParseHex(text.AsSpan(i + OpenTag.Length, close - i - OpenTag.Length), out var colour))
                {
                    return Fail(shown, spans, startLength, startSpans);
                }

                CloseOpenStretch(stack, shown, spans);
                stack.Add((shown.Length, colour));
                i = close + 1;
                continue;
            }

            if (c == '[' && Matches(text, i, CloseTag))
            {
                if (stack.Count == 0)
                {
                    return Fail(shown, spans, startLength, startSpans);
                }

                CloseOpenStretch(stack, shown, spans);
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count > 0)
                {
                    // The outer colour carries on from here.
                    stack[^1] = (shown.Length, stack[^1].Colour);
                }

                i += CloseTag.Length;
                continue;
            }

            shown.Append(c);
            i++;
        }

        return stack.Count == 0 || Fail(shown, spans, startLength, startSpans);
    }

    /// <summary>Whether the text holds any of the markup's tags at all.</summary>
    public static bool HasTags(string text) =>
        text.Contains(OpenTag, StringComparison.OrdinalIgnoreCase) || text.Contains(CloseTag, StringComparison.OrdinalIgnoreCase);

    private static void CloseOpenStretch(List<(int Start, Colour Colour)> stack, StringBuilder shown, List<ColourSpan> spans)
    {
        if (stack.Count == 0)
        {
            return;
        }

        var (start, colour) = stack[^1];
        if (shown.Length > start)
        {
            spans.Add(new ColourSpan(start, shown.Length - start, colour));
        }
    }

    private static bool Matches(string text, int at, string tag) =>
        string.Compare(text, at, tag, 0, tag.Length, StringComparison.OrdinalIgnoreCase) == 0;

    private static bool Fail(StringBuilder shown, List<ColourSpan> spans, int length, int count)
    {
        shown.Length = length;
        spans.RemoveRange(count, spans.Count - count);
        return false;
    }
}
