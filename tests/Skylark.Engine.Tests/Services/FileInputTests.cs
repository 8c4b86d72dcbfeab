/*
 * Checks reading whole files under a size limit and finding strings in JSON that are not valid
 * text. The file tests build a pipe, folder or file in a temporary folder and look at the bytes or
 * the error message from FileInput. The JSON tests pass raw bytes to JsonText.FindBadText, which
 * answers with a place or with null.
 */
using System.Diagnostics;
using System.Text;
using Skylark.Engine.Services;

namespace Skylark.Engine.Tests.Services;

public class FileInputTests
{
    [Fact]
    public void A_pipe_with_no_writer_is_refused_at_once_instead_of_waited_on()
    {
        using var dir = new TempFolder();
        var fifo = dir.File("pipe");
        // Where no pipe can be made, the test ends here without checking anything.
        if (!TestFiles.TryMakeFifo(fifo)) return;
        // Run it aside: before the mend the open blocked for ever, and the test must fail, not hang.
        var e = Assert.IsAssignableFrom<IOException>(TestFiles.OffThread(() => FileInput.ReadAll(fifo, 1024)).Error);
        Assert.Contains("not a regular file", e.Message);
    }

    [Theory]
    [InlineData("missing", "Could not find")]
    [InlineData("folder", "folder")]
    [InlineData("large", "larger than 8 bytes")]
    public void Files_that_cannot_be_read_say_why(string what, string why)
    {
        using var dir = new TempFolder();
        var path = dir.File("f");
        if (what == "folder") Directory.CreateDirectory(path);
        if (what == "large") File.WriteAllText(path, "123456789");
        // ThrowsAny also accepts subclasses of IOException, such as the one for a missing file.
        // The "large" file has 9 bytes against a limit of 8; "missing" creates nothing.
        var e = Assert.ThrowsAny<IOException>(() => FileInput.ReadAll(path, 8));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_regular_file_reads_whole_up_to_the_limit_and_a_byte_order_mark_can_be_stripped()
    {
        using var dir = new TempFolder();
        var path = dir.File("f");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        // The limit is inclusive: five bytes pass a limit of 5. The mark's three bytes are still
        // in the result until WithoutBom takes them off.
        var bytes = FileInput.ReadAll(path, 5);
        Assert.Equal(5, bytes.Length);
        Assert.Equal("{}", Encoding.UTF8.GetString(FileInput.WithoutBom(bytes).Span));
    }
}

public class JsonTextTests
{
    /// <summary>
    /// Line and column count from 1 and point at the opening quote: in the first row the string
    /// after "c": opens at column 20. For a bad name, the path is that of the object holding it,
    /// empty at the root.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"ok\",\"b\":{\"c\":\"x\\ud800y\"}}", "b.c", false, 1, 20)]
    [InlineData("{\"list\":[\"ok\",{\"name\":\"\\udc00\"}]}", "list[1].name", false, 1, 23)]
    [InlineData("{\"a\":{\n  \"bad\\ud800\": 1}}", "a", true, 2, 3)]
    [InlineData("{\"a\":[1,2],\"b\":\"%FF\"}", "b", false, 1, 16)]
    [InlineData("{\"%FF\":1}", "", true, 1, 2)]
    public void The_first_string_or_name_that_is_not_text_is_found_with_its_path_and_place(string json, string path, bool isName, int line, int column)
    {
        var bad = JsonText.FindBadText(TestFiles.WithRawBytes(json));
        Assert.Equal(new JsonText.BadText(path, isName, line, column), bad);
    }

    /// <summary>
    /// A surrogate pair is good text, unlike the lone halves above. Broken JSON gives null and no
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"ok \\ud83d\\ude00 ü\",\"b\":[\"x\",{\"c\":null}]}")]
    [InlineData("{\"a\": \"unterminated")]
    public void Good_text_and_documents_that_are_not_json_find_nothing(string json) =>
        Assert.Null(JsonText.FindBadText(Encoding.UTF8.GetBytes(json)));
}
