using Velotrax.Server;

var o = new ServerOptions();
for (int i = 0; i < args.Length; i++)
{
    if (i + 1 >= args.Length && args[i] is "--urls" or "--db" or "--tasks" or "--redis")
    {
        Console.Error.WriteLine($"{args[i]} needs a value");
        return 2;
    }
    string Next() => args[++i];
    switch (args[i])
    {
        case "--urls": o = o with { Urls = Next() }; break;
        case "--db": o = o with { DbPath = Next() }; break;
        case "--tasks": o = o with { TasksDir = Next() }; break;
        case "--redis": o = o with { Redis = Next() }; break;
        case "--verbose": o = o with { Verbose = true }; break;
        case "-h" or "--help":
            Console.WriteLine("""
                velotrax score service
                  --urls URLS   addresses to listen on, ';'-separated (default http://127.0.0.1:5080)
                  --db PATH     SQLite database (default $XDG_DATA_HOME/velotrax/velotrax-scores.db)
                  --tasks DIR   folder with missions.txt and challenges.txt (default: the shipped data folder)
                  --redis CONN  Redis connection string: room relay backplane and shared rooms (default: rooms in this process)
                  --verbose     log every request
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown option {args[i]} (try --help)");
            return 2;
    }
}

var app = ScoreServer.Build(o);
await app.RunAsync();
return 0;
