using System.Globalization;
using Pitwick.KillChild;

CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (args.Length == 0 || args[0] != "--loop") return Child.Run(args); // one life of the game, started by the loop

// --loop FOLDER KILLS SEED [LANES]: the kill loop itself, this program as its children.
string child = typeof(Child).Assembly.Location;
var outcome = KillLoop.Run(new KillLoop.Settings(child, args[1], int.Parse(args[3], CultureInfo.InvariantCulture),
    int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 2), Console.Out);
foreach (var fault in outcome.Faults) Console.WriteLine("fault: " + fault);
Console.WriteLine(outcome.Summary);
return outcome.Faults.IsEmpty ? 0 : 1;
