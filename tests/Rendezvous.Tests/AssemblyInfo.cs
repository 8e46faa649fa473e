// The game keeps a few process-wide values by design (the running app, the game manager's instance and
// the others its components read), and some tests change the console, the environment or the current
// folder. So every test shares one collection and runs one at a time, unless its class names a
// collection of its own: those are the tests that touch nothing process-wide (a parser, a child
// process), and they run beside the rest.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
// The tests plant pipes and links, set file modes and start Xvfb: they run on Linux, as CI does.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
