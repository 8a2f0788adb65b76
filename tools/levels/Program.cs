/*
 * Picks a command by the first argument and hands it the rest. What the command returns becomes
 * the exit code of the process; an unknown or absent command prints the help and returns 2.
 */
using Inkstep.LevelTools;

// With no arguments FirstOrDefault gives null, which falls to the last arm. The slice args[1..] is
// evaluated inside a matched arm, where at least one argument exists.
return args.FirstOrDefault() switch
{
    "sheet" => ContactSheet.Run(args[1..]),
    "propose" => FigureProposer.Run(args[1..]),
    "difficulty" => DifficultyReport.Run(args[1..]),
    "batch" => SketchBatch.Run(args[1..]),
    "plot" => DifficultyPlot.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    // The indentation of the closing quotes is stripped from every line of the text, so no line
    // may be indented less than they are.
    Console.Error.WriteLine("""
        inkstep-levels: tools for the level collection under assets/levels.

          sheet [--out FILE]            draw every level into one picture (default docs/levels-contact-sheet.png)
          propose FIGURE [--out FILE] [--png FILE]
                                        turn a figure drawn as lines of grid points into a level file in drawing
                                        order, check it like the game does, and say whether a level already has it

          batch SKETCHES [--png FILE] [--emit DIR]
                                        check many sketched figures at once (a figure starts at each size line,
                                        named by the comment above it), measure them and draw them on one sheet
          plot [--out FILE]             draw the difficulty of every level against its level number
                                        (default docs/levels-difficulty.png)
          difficulty                    every level's difficulty in the order the level numbers play them,
                                        and where the curve breaks its rules

        Run from anywhere inside the repository: dotnet run --project tools/levels -- sheet
        """);
    return 2;
}
