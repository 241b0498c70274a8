using Kolvane.PrefsWriter;

// A writer process for the crash tests of the game's files: it writes until it is killed.
//   FILE                       ever new values of "counter" and "payload" (each repeats the counter)
//   hold-lock DATA_DIR         takes the data folder's instance lock, says "locked" and waits
//   games FILE COUNT           saves of a games tree of COUNT games through the game's own configuration
//   kill-test [OPTIONS]        kills "games" writers at random moments and checks every file they leave
//   save-bytes DIR GAMES SAVES what a save of one changed game costs, the tree made of GAMES (a game a line)
return args.FirstOrDefault() switch
{
    "hold-lock" => Modes.HoldLock(args[1]),
    "games" => GamesWriter.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)),
    "kill-test" => KillTest.Run(args[1..]),
    "save-bytes" => SaveBytes.Run(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture)),
    _ => Modes.CounterPayload(args[0]),
};
