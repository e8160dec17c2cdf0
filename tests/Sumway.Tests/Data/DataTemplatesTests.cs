/*
 * Registers a reader and a builder for the Notes folder, then loads templates through the world's
 * resources. Loading parses a file and keeps the outcome, good or bad, for later loads of the same
 * path; the builder runs only when a template is instantiated.
 */
using Sumway.Engine;

/// <summary>Data files as templates: each read and checked once, broken ones reported by path and then missing.</summary>
public class DataTemplatesTests
{
    sealed record Note(string Text);

    /// <summary>
    /// Exactly one of the result and the error is null. For "!broken" at Notes/Bad it returns null
    /// with the error "Notes/Bad: starts with '!'".
    /// </summary>
    static Note? Read(string text, string path, out string? error)
    {
        error = text.StartsWith('!') ? $"{path}: starts with '!'" : null;
        return error == null ? new Note(text.Trim()) : null;
    }

    [Fact]
    public void A_file_is_read_once_a_broken_one_is_reported_once_and_other_folders_are_left_alone()
    {
        string root = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Notes"));
            File.WriteAllText(Path.Combine(root, "Notes", "Good.txt"), "hello");
            File.WriteAllText(Path.Combine(root, "Notes", "Bad.txt"), "!broken");
            using var world = new World(new WorldOptions { AssetDirectory = root, DataDirectory = Path.Combine(root, "data") });
            world.Log.WriteToConsole = false;
            var errors = new List<string>();
            world.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) errors.Add(m); };
            int builds = 0;
            DataTemplates.Register<Note>(world, "Notes/", "note", Read, (w, note, parent, name) =>
            {
                builds++;
                return new GameObject(w, name + ":" + note.Text, parent);
            });

            var good = world.Resources.LoadTemplate("Notes/Good");
            // The file changes after its first load, so a second read would show up as
            // "Good:changed" in the name below.
            File.WriteAllText(Path.Combine(root, "Notes", "Good.txt"), "changed");
            Assert.Same(good, world.Resources.LoadTemplate("Notes/Good"));
            Assert.Equal("Good:hello", good!.Instantiate(world, null).Name);
            Assert.Equal(1, builds);

            Assert.Null(world.Resources.LoadTemplate("Notes/Bad"));
            Assert.Null(world.Resources.LoadTemplate("Notes/Bad"));
            // Two failed loads leave a single message, so the failure is remembered as well.
            Assert.Equal(["Notes/Bad: starts with '!'"], errors);

            // A path outside the registered prefix gives null and reaches neither the error list
            // nor the builder.
            Assert.Null(world.Resources.LoadTemplate("Others/Good"));
            Assert.Equal(1, builds);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
