using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Input;

namespace Inkstep.Reliability.Tests.Input;

/// Random hands on the game: presses, drags, taps outside the screen, several fingers at once in any order of
/// phases (a finger that moves before it began, ends twice), keys held and mashed, scrolling and typing.
internal sealed class InputStorm(int seed)
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();
    private readonly Random random = new(seed);
    private Vector2 pointer = new(540, 960);
    private bool held;

    public void Next(GameEngine engine)
    {
        var input = engine.Input;
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        switch (random.Next(10))
        {
            case 0: pointer = Anywhere(w, h); break;  // a jump, often off the screen
            case 1 or 2 or 3: pointer += new Vector2(random.Next(-120, 121), random.Next(-120, 121)); break;  // a drag
            default: break;
        }
        input.SetPointerPosition(pointer);
        if (random.Next(4) == 0) held = !held;
        input.SetPointerButton(random.Next(8) == 0 ? random.Next(3) : 0, held);

        for (var finger = random.Next(5) == 0 ? random.Next(1, 5) : 0; finger > 0; finger--)
            input.AddTouch(new Touch(random.Next(4), Anywhere(w, h), new Vector2(random.Next(-300, 301), random.Next(-300, 301)),
                (TouchPhase)random.Next(5)));

        if (random.Next(6) == 0) input.SetKey(Keys[random.Next(Keys.Length)], random.Next(2) == 0);
        if (random.Next(20) == 0) input.AddScroll(random.Next(-10, 11));
        if (random.Next(30) == 0) input.AddTypedChar((char)random.Next(32, 0x3000));
    }

    /// Releases everything, so the next script starts with a still hand.
    public static void Calm(GameEngine engine)
    {
        for (var b = 0; b < 3; b++) engine.Input.SetPointerButton(b, false);
        foreach (var key in Keys) engine.Input.SetKey(key, false);
    }

    private Vector2 Anywhere(int w, int h) => random.Next(6) switch
    {
        0 => new Vector2(random.Next(-5000, 5000), random.Next(-5000, 5000)),
        1 => new Vector2(random.Next(2) == 0 ? -1 : w + 1, random.Next(h)),
        _ => new Vector2(random.Next(w), random.Next(h)),
    };
}
