namespace Player;

public static class Program
{
    public static int Main(string[] args)
    {
        using var engine = new Quarn.Engine();
        int frames = 60;
        for (int i = 0; i < frames; i++)
        {
            engine.Tick(1f / 60f);
        }

        return 0;
    }
}
