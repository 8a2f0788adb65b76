using Inkstep.LevelTools;

return args.FirstOrDefault() switch
{
    "sheet" => ContactSheet.Run(args[1..]),
    "propose" => FigureProposer.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        inkstep-levels: tools for the level collection under assets/levels.

          sheet [--out FILE]            draw every level into one picture (default docs/levels-contact-sheet.png)
          propose FIGURE [--out FILE] [--png FILE]
                                        turn a figure drawn as lines of grid points into a level file in drawing
                                        order, check it like the game does, and say whether a level already has it

        Run from anywhere inside the repository: dotnet run --project tools/levels -- sheet
        """);
    return 2;
}
