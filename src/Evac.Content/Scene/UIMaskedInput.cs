using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.Content;

/// <summary>Shows an input field's text as one dot per character (after each frame's updates), so a password is never drawn.</summary>
public sealed class UIMaskedInput : Behaviour
{
    public InputField? field;
    public Text? label;

    public void Bind(InputField input, Text shown)
    {
        field = input;
        label = shown;
    }

    protected override void LateUpdate()
    {
        var f = field!;
        var dots = new string('•', f.Text.Length) + (f.IsFocused ? "|" : "");
        if (label!.text != dots)
            label.text = dots;
    }
}
