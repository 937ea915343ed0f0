/*
 * Tests the text format of voxel models and the library that loads a folder of them.
 * VoxelModel.Parse is checked on shipped files, on a small hand-written model whose cells can be
 * worked out on paper, and on malformed text that must be reported by file and line.
 * VoxelLibrary.LoadFolder is checked on the shipped folder, on a folder mixing good and bad files,
 * and on a missing one. The folder tests count entries in the shared GameLog, so each clears it
 * before loading.
 */
using System.Numerics;
using Platform;

namespace Game.Tests;

public class VoxelModelTests
{
    private const string HEAD = "name m\nkind good\ncolor r #FF0000 red\n";

    /// <summary>
    /// Gives one case per file, so a failure names the model at fault and a newly added file is
    /// covered without touching the test.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(VoxelLibrary.DefaultFolder, "*.txt"))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Shipped_model_keeps_the_rules_of_its_kind(string file)
    {
        var model = VoxelModel.Parse(File.ReadAllText(Path.Combine(VoxelLibrary.DefaultFolder, file)), file);
        // The library finds models by name, so the file name and the name inside must agree.
        Assert.Equal(Path.GetFileNameWithoutExtension(file), model.Name);
        Assert.StartsWith("# ", File.ReadAllText(Path.Combine(VoxelLibrary.DefaultFolder, file)));
        // Bonus and Prop models have no rule of their own here and pass once they parse.
        switch (model.Kind)
        {
            case VoxelKind.Good:
            case VoxelKind.Bad:
                Assert.InRange(model.Cells.Count, 8, 80);
                break;
            case VoxelKind.Figure:
                Assert.InRange(model.Size.Y, 12, 16);
                // Equal sums mean that the named figure parts account for all the cubes: a cube in
                // a part with another name would make the total larger than this sum.
                int inParts = 0;
                foreach (var name in VoxelModel.FigureParts) inParts += model.Parts[name].Cells.Count;
                Assert.Equal(model.Cells.Count, inParts);
                break;
            // A point lies at the centre of its cube, so in a model 5 cells high a tip in the top
            // layer has Y 4.5, which passes the limit of 4, while one layer lower gives 3.5 and
            // fails.
            case VoxelKind.Bomb:
                // The fizz sits on top of the bomb.
                Assert.True(model.Points[VoxelModel.FUSE_TIP].Y > model.Size.Y - 1);
                break;
        }
    }

    [Fact]
    public void Default_library_loads_every_shipped_file_without_errors()
    {
        GameLog.Clear();
        var library = VoxelLibrary.LoadFolder(VoxelLibrary.DefaultFolder);
        Assert.Equal(0, GameLog.Count(LogLevel.Error));
        // As many models as files means that none was skipped or replaced by another of the same
        // name.
        Assert.Equal(Directory.GetFiles(VoxelLibrary.DefaultFolder, "*.txt").Length, library.Models.Count);
        var kind = new List<VoxelModel>();
        // The numbers are minimums per kind, so adding models does not break the test but removing
        // too many does.
        foreach (var (k, least) in new[] { (VoxelKind.Good, 14), (VoxelKind.Bad, 3), (VoxelKind.Bomb, 1), (VoxelKind.Figure, 3), (VoxelKind.Bonus, 1), (VoxelKind.Prop, 6) })
        {
            library.OfKind(k, kind);
            Assert.True(kind.Count >= least, $"{k}: {kind.Count} models");
        }
        Assert.Equal("apple", VoxelLibrary.Default.Get("apple").Name);
        // Lookup is case-sensitive. TryGet reports an unknown name by returning false, while Get
        // throws and quotes the name.
        Assert.False(library.TryGet("Apple", out _));
        Assert.Contains("'pinecone'", Assert.Throws<KeyNotFoundException>(() => library.Get("pinecone")).Message);
    }

    [Fact]
    public void Layers_stack_up_rows_run_back_to_front_and_parts_sit_at_their_offsets()
    {
        // The first row of a layer is the back one, with the highest Z. In body's layer 0, "aa"
        // fills (0,0,1) and (1,0,1), and "a." fills (0,0,0); in layer 1, ".a" fills (1,1,1). The
        // spaces around "aa" are ignored, and the hat's layer shows that the layer number may be
        // left out.
        var model = VoxelModel.Parse(
            "# comment\nname doll\nkind bonus\ncolor a #102030 dark\ncolor t #FFB300 tip\n" +
            "part body 0 0 0\nlayer 0\n  aa  \na.\nlayer 1\n.a\n..\n" +
            "part hat 1 2 1\nlayer\nt\npoint top t\n", "doll.txt");

        Assert.Equal(("doll", VoxelKind.Bonus, (2, 3, 2)), (model.Name, model.Kind, model.Size));
        var body = model.Parts["body"].Cells.Select(c => (c.X, c.Y, c.Z)).ToArray();
        Assert.Equal(new[] { (0, 0, 1), (1, 0, 1), (0, 0, 0), (1, 1, 1) }, body);
        var tip = Assert.Single(model.Parts["hat"].Cells);
        // The hat's only cell is (0,0,0) within its part, so the part offset 1 2 1 becomes its
        // position in the model. That cube also raises the model's height to 3.
        Assert.Equal(new VoxelCell(1, 2, 1, Color.FromBytes(0xFF, 0xB3, 0x00), 't'), tip);
        Assert.Equal(5, model.Cells.Count);
        Assert.Equal("tip", model.Palette['t'].Name);
        // A point is given in cells and sits in the middle of the cube that bears its key: cell
        // (1,2,1) plus 0.5 on each axis.
        Assert.Equal(new Vector3(1.5f, 2.5f, 1.5f), model.Points["top"]);
        // Bottom centre pivot: the tip cube stands 0.5 cells right of centre, 2.5 cells up.
        Assert.Equal(new Vector3(0.2f, 1.0f, 0.2f), model.CellPosition(tip, 0.4f));
    }

    [Theory]
    [InlineData(HEAD + "layer\nrrrrr\nrrrrrr\n", "t.txt line 6: row has 6 cells, layer is 5 wide")]
    [InlineData(HEAD + "layer\nrr\nrx\n", "t.txt line 6: 'x' is not in the palette")]
    [InlineData("# no name\nkind good\n", "t.txt line 2: the file starts with 'name NAME', not 'kind good'")]
    [InlineData("# only a comment\n", "t.txt line 1: the file has no 'name NAME' line")]
    [InlineData("name m\nkind good\ncolor r #FF00G0 red\n", "t.txt line 3: colour '#FF00G0' is not #RRGGBB")]
    [InlineData("name m\nkind good\ncolor r FF0000 red\n", "t.txt line 3: colour 'FF0000' is not #RRGGBB")]
    [InlineData("name m\nkind good\ncolor rr #FF0000 red\n", "t.txt line 3: 'rr' is not a palette key")]
    [InlineData("name m\ncolor r #FF0000 red\nlayer\nr\n", "t.txt line 4: the model has no 'kind' line")]
    [InlineData("name m\nkind tasty\n", "t.txt line 2: kind must be good, bad, bomb, figure, bonus or prop, not 'tasty'")]
    [InlineData(HEAD + "layer\nrr\nrr\nlayer\nrr\n", "t.txt line 7: layer has 1 rows, the first layer has 2")]
    [InlineData(HEAD + "layer 1\nr\n", "t.txt line 4: layer '1' is out of order: this is layer 0")]
    [InlineData(HEAD + "rr\n", "t.txt line 4: 'rr' is not a keyword")]
    [InlineData(HEAD + "layer\nr r\n", "t.txt line 5: a row is one word")]
    [InlineData(HEAD + "layer\n..\n", "t.txt line 4: the model has no cubes")]
    [InlineData(HEAD + "layer\nr\npart a 0 0 0\n", "t.txt line 6: a model with parts keeps every layer inside a part")]
    [InlineData(HEAD + "part a 0 0 0\nlayer\nrr\npart b 1 0 0\nlayer\nr\n", "t.txt line 9: cell (1, 0, 0) of part b overlaps part a")]
    [InlineData(HEAD + "part a -1 0 0\n", "t.txt line 4: part offset '-1' is not a whole number")]
    [InlineData(HEAD + "layer\nr\npoint tip t\n", "t.txt line 6: point tip uses 't', which is not in the palette")]
    [InlineData("name m\nkind figure\ncolor r #FF0000 red\npart head 0 0 0\nlayer\nr\n", "t.txt line 6: a figure needs the parts head, torso, arm_l, arm_r, leg_l, leg_r; missing torso, arm_l")]
    [InlineData("name m\nkind bomb\ncolor r #FF0000 red\nlayer\nr\n", "t.txt line 5: a bomb needs 'point fuse_tip KEY'")]
    public void Malformed_files_name_the_file_and_line(string text, string message)
    {
        var e = Assert.Throws<VoxelFormatException>(() => VoxelModel.Parse(text, "t.txt"));
        // Only the start is compared, so a row may stop early, as the figure row does partway
        // through its list of missing parts.
        Assert.StartsWith(message, e.Message);
        Assert.Equal("t.txt", e.SourceName);
    }

    [Fact]
    public void A_broken_file_logs_one_error_and_the_rest_of_the_folder_loads()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voxel-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "plum.txt"), "name plum\nkind good\ncolor p #7040D8 plum\nlayer\npp\n");
            File.WriteAllText(Path.Combine(dir, "broken.txt"), "name broken\nkind good\ncolor p #7040D8 plum\nlayer\npp\nppp\n");
            File.WriteAllText(Path.Combine(dir, "kiwi.txt"), "name kiwi\nkind good\ncolor k #8DB600 kiwi\nlayer\nk\n");
            // Not a .txt file, so it must be passed over without adding an error to the count
            // below.
            File.WriteAllText(Path.Combine(dir, "notes.md"), "not a model");
            // Found by its file name, so a model named otherwise would never be found: refused at the name line.
            File.WriteAllText(Path.Combine(dir, "pear.txt"), "# a pear\n\nname pare\nkind good\ncolor p #C0D040 pear\nlayer\np\n");
            // Neither blocks the load nor reads for ever.
            using var fifo = Game.Tests.App.StartupRobustnessTests.MakeFifo(Path.Combine(dir, "fifo.txt"));
            File.CreateSymbolicLink(Path.Combine(dir, "zero.txt"), "/dev/zero");
            // Clearing comes after the setup so that the counts cover just this load.
            GameLog.Clear();

            var library = VoxelLibrary.LoadFolder(dir);

            // Plum was written before kiwi, yet the models are expected in name order.
            Assert.Equal(new[] { "kiwi", "plum" }, library.Models.Select(m => m.Name).ToArray());
            // One error each for broken, fifo, zero and pear; the lines below check that each
            // names its own file and cause.
            Assert.Equal(4, GameLog.Count(LogLevel.Error));
            Assert.Equal(1, GameLog.Count(LogLevel.Error, "broken.txt line 6: row has 3 cells, layer is 2 wide"));
            Assert.Equal(1, GameLog.Count(LogLevel.Error, "fifo.txt: cannot read (it is a FIFO, not a regular file)"));
            Assert.Equal(1, GameLog.Count(LogLevel.Error, "zero.txt: cannot read (it is a character device, not a regular file)"));
            Assert.Equal(1, GameLog.Count(LogLevel.Error, "pear.txt line 3: the model is named 'pare' but its file is pear.txt"));
            Assert.True(library.TryGet("plum", out var plum) && plum.Cells.Count == 2);
        }
        finally
        {
            // The FIFO is disposed when the try block ends, before this runs. Deleting the folder
            // removes the zero.txt link, not the device it points to.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_missing_folder_logs_one_error_and_gives_an_empty_library()
    {
        GameLog.Clear();
        // The random name makes sure that the folder does not exist. Loading must still return a
        // usable library instead of throwing.
        var library = VoxelLibrary.LoadFolder(Path.Combine(Path.GetTempPath(), "no-such-voxels-" + Guid.NewGuid().ToString("N")));
        Assert.Empty(library.Models);
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "voxel models: cannot list folder"));
    }
}
