using Inkstep.Desktop.Cli;
using Inkstep.Engine;
using Inkstep.Game.Bot;

namespace Inkstep.Desktop.Hosting;

/// --autoplay: the player bot drives the pointer before every frame; --levels ends the run after that many
/// finished levels, and a level the bot cannot finish ends it with a message.
internal sealed class Autoplay
{
    private readonly PlayerBot bot;
    private readonly int? levels;
    private readonly TextWriter stderr;

    private Autoplay(PlayerBot bot, int? levels, TextWriter stderr)
    {
        this.bot = bot;
        this.levels = levels;
        this.stderr = stderr;
    }

    public static Autoplay? For(GameEngine engine, DesktopOptions options, TextWriter stderr) =>
        options.Autoplay ? new Autoplay(PlayerBot.FromConfig(engine, humanPace: !options.Headless && options.Frames is null), options.Levels, stderr) : null;

    public void BeforeFrame() => bot.BeforeFrame();

    /// Null while the run goes on; otherwise its exit code.
    public int? Outcome()
    {
        if (bot.Failure is { } failure)
        {
            stderr.WriteLine($"inkstep: the bot gave up: {failure}.");
            return ExitCodes.BotStuck;
        }
        if (levels is { } n && bot.LevelsCompleted >= n)
        {
            Inkstep.Engine.Logging.Log.Info($"The bot finished {bot.LevelsCompleted} levels in {bot.MovesMade} moves, {bot.SlipsMade} of them wrong moves, each put right at once.");
            return ExitCodes.Ok;
        }
        return null;
    }
}
