using BenchmarkDotNet.Running;
using Klondike.Benchmarks;

// "frames [N] [restSeconds]" runs the window harness (start it under xvfb-run); "assist [rounds]" the auto-complete
// and drag-latency harness; "save [rounds] [lengths...]" the save after every step (and "save-continue DIR", its continue in a process of its own); "solve [N] [seconds] [workers] [searches]" the
// solver's times and memory over N seeded deals of each rule (workers deals at a time, searches threads on each); "share", "agree", "decided", "each", "tail" and "dealer" (below) its
// winnable share, its pruning against the plain search, deals decided in a fixed number of nodes, single searches,
// the deals longer searches decide, and a winnable-only deal against a plain one; anything else goes to BenchmarkDotNet.
// "window-drag [seconds] [game.dll or native build...]" (under xvfb-run): the whole process's CPU during a drag on the real window, each build and the peer in turns.
// "window-drag-card" drags the run's top card alone, as the peer drags its top card.
if (args.Length > 0 && args[0] is "window-drag" or "window-drag-card")
{
    return Klondike.Benchmarks.WindowDragHarness.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10, args.Skip(2).ToArray(), oneCard: args[0] == "window-drag-card");
}
if (args.Length > 0 && args[0] == "frames")
{
    var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
    var rest = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10;
    return FrameHarness.Run(frames, rest);
}
// "startup [rounds]": the published game's start to its first frame and its memory, against a bare window (and
// GNOME Aisleriot where installed), interleaved; it publishes both and runs its own Xvfb.
if (args.Length > 0 && args[0] == "startup")
{
    return StartupHarness.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
}
if (args.Length > 0 && args[0] == "assist")
{
    return AssistHarness.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 21);
}
if (args.Length > 1 && args[0] == "save-continue") return SaveHarness.ContinueIn(args[1]);
if (args.Length > 0 && args[0] == "save")
{
    return SaveHarness.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 21,
        args.Skip(2).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
}
if (args.Length > 0 && args[0] == "solve")
{
    var deals = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000;
    var seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
    var workers = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
    var searches = args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 0;
    return SolverHarness.Run(deals, seconds, workers, searches);
}
// "dealer [rounds] [one|three]": a random deal with winnable deals only against a plain one.
if (args.Length > 0 && args[0] == "dealer")
{
    return DealerHarness.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 21,
        args.Length > 2 && args[2] == "one" ? Klondike.Cards.DeckRule.ONE_RULE : Klondike.Cards.DeckRule.THREE_RULE);
}
// "share N seconds one|three": the winnable share of N seeded deals, on every core but one.
if (args.Length > 3 && args[0] == "share")
{
    return SolverHarness.Share(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
        args[3] == "one" ? Klondike.Cards.DeckRule.ONE_RULE : Klondike.Cards.DeckRule.THREE_RULE);
}
// "agree N seconds one|three": the pruned search (on the game's searches) against the plain one; exits 1 on any disagreement.
if (args.Length > 3 && args[0] == "agree")
{
    return SolverHarness.Agree(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
        args[3] == "one" ? Klondike.Cards.DeckRule.ONE_RULE : Klondike.Cards.DeckRule.THREE_RULE);
}
// "decided N nodes one|three [workers]": how many of N deals a fixed number of nodes each decides.
if (args.Length > 3 && args[0] == "decided")
{
    return SolverHarness.Decided(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), long.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
        args[3] == "one" ? Klondike.Cards.DeckRule.ONE_RULE : Klondike.Cards.DeckRule.THREE_RULE, args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 1);
}
// "each N seconds one|three [first]": every deal's search on its own line, on one thread.
if (args.Length > 3 && args[0] == "each")
{
    return SolverHarness.Each(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
        args[3] == "one" ? Klondike.Cards.DeckRule.ONE_RULE : Klondike.Cards.DeckRule.THREE_RULE,
        args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 0,
        args.Length > 5 ? int.Parse(args[5], System.Globalization.CultureInfo.InvariantCulture) : 1);
}
// "tail N one|three [workers] seconds...": the deals undecided within the game's budget (the first time), searched
// again with each longer time.
if (args.Length > 4 && args[0] == "tail")
{
    return SolverHarness.Tail(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2] == "one" ? Klondike.Cards.DeckRule.ONE_RULE : Klondike.Cards.DeckRule.THREE_RULE,
        args.Skip(4).Select(a => double.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray(), int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
}
// "blocked N seconds one|three": deals shown lost before any search, against the plain search's verdicts; exits 1 on a win among them.
if (args.Length > 3 && args[0] == "blocked")
{
    return SolverHarness.Blocked(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
        args[3] == "one" ? Klondike.Cards.DeckRule.ONE_RULE : Klondike.Cards.DeckRule.THREE_RULE);
}
// "reference N one|three": the game's search against the reference search on N small reachable tables; exits 1 on any fault.
if (args.Length > 2 && args[0] == "reference")
{
    return SoundnessHarness.Reference(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2] == "one" ? Klondike.Cards.DeckRule.ONE_RULE : Klondike.Cards.DeckRule.THREE_RULE);
}
// "hunt N one|three": the contradiction hunt along the playouts of N seeds; exits 1 on any contradiction or line that does not win.
if (args.Length > 2 && args[0] == "hunt")
{
    return SoundnessHarness.Hunt(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2] == "one" ? Klondike.Cards.DeckRule.ONE_RULE : Klondike.Cards.DeckRule.THREE_RULE);
}
BenchmarkSwitcher.FromAssembly(typeof(TableBenchmarks).Assembly).Run(args);
return 0;
