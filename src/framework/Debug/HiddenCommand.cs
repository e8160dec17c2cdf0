using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo;

/// <summary>
/// Watches presses for a secret tap sequence on a 3 × 3 grid over the screen (1 2 3 on the bottom row, 7 8 9 on
/// top) and runs <see cref="onMatch"/> when the last taps spell the password. It takes no press from the interface.
/// </summary>
public sealed class HiddenCommand : Component, IPointerObserver
{
    public string password = "";
    public Action? onMatch;
    // The last taps, oldest first, shifted in place: a tap allocates nothing.
    char[] _word = [];

    public string Word => new(_word);

    protected override void Awake()
    {
        // Nine spaces: a sequence no tap can produce, so an empty password never matches.
        if (string.IsNullOrEmpty(password)) password = new string(' ', 9);
        _word = new string(' ', password.Length).ToCharArray();
        World.Ui.AddObserver(this);
    }

    protected override void OnDestroy() => World.Ui.RemoveObserver(this);

    public void OnPointerPressed(PointerEventData eventData)
    {
        int width = World.Screen.Width, height = World.Screen.Height;
        int column = (int)MathF.Floor(eventData.Position.X * 3f / width);
        int row = (int)MathF.Floor(eventData.Position.Y * 3f / height);
        if (column is < 0 or > 2 || row is < 0 or > 2) return;
        char digit = (char)('1' + column + 3 * row);
        if (_word.Length == 0) return;
        Array.Copy(_word, 1, _word, 0, _word.Length - 1);
        _word[^1] = digit;
        if (_word.AsSpan().SequenceEqual(password)) onMatch?.Invoke();
    }

    public void OnPointerReleased(PointerEventData eventData) { }
}
