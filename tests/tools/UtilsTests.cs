/*
 * Each test gets a new temporary repository, since xUnit creates an instance of the class per
 * test: the constructor initialises it with one empty commit and Dispose deletes it. Git and
 * StoreBlob wrap the helper under test, so the setup itself also depends on it.
 */
using GitIntegration;
using Xunit;

namespace Vantrel.Tests.Tools;

/// <summary>Runs the git helper against a real repository in a temporary folder.</summary>
public sealed class UtilsTests : IDisposable
{
    private readonly string _repo = Directory.CreateTempSubdirectory("vantrel-git-").FullName;

    public UtilsTests()
    {
        Git("init --quiet");
        // The identity is passed on the command line, so the commit doesn't depend on the git
        // configuration of the machine.
        Git("-c user.name=Tester -c user.email=tester@example.com commit --quiet --allow-empty -m \"first commit\"");
    }

    public void Dispose() => Directory.Delete(_repo, recursive: true);

    private string? Git(string param) => Utils.ExecuteGitWithParams(param, _repo);

    /// <summary>
    /// Stores the text as a git object and returns its id, the first line that hash-object prints.
    /// Printing that object then gives a test full control over git's output.
    /// </summary>
    private string StoreBlob(string text)
    {
        File.WriteAllText(Path.Combine(_repo, "blob.txt"), text);
        return Git("hash-object -w blob.txt")!;
    }

    [Fact]
    public void Returns_the_first_line_of_the_output_without_its_line_break()
    {
        Assert.Equal("first commit", Git("log -1 --format=%s"));
        Assert.Equal("one", Git($"cat-file -p {StoreBlob("one\r\ntwo\n")}"));
        // An empty first line gives an empty string, unlike no output at all, which gives null.
        Assert.Equal("", Git($"cat-file -p {StoreBlob("\nsecond\n")}"));
    }

    [Fact]
    public void An_output_far_larger_than_a_pipe_buffer_does_not_block_the_tool()
    {
        var line = new string('x', 999);
        var text = "head line\n" + string.Concat(Enumerable.Repeat(line + "\n", 4000)); // about 4 MB
        Assert.Equal("head line", Git($"cat-file -p {StoreBlob(text)}"));
    }

    [Fact]
    public void No_output_gives_an_absent_line()
    {
        Assert.Null(Git("tag --list"));
    }

    [Fact]
    public void A_failure_carries_the_first_line_of_standard_error()
    {
        var e = Assert.Throws<Exception>(() => Git("rev-parse --verify no-such-revision"));
        Assert.Equal("fatal: Needed a single revision", e.Message);
    }

    [Fact]
    public void The_argument_string_never_reaches_a_shell()
    {
        const string literal = "$HOME `echo hi` $(echo there); echo done | cat > pwned";
        // The quotes make the format one argument. Had a shell run the text, its redirection would
        // have created "pwned" in the repository folder.
        Assert.Equal(literal, Git($"log -1 \"--format=format:{literal}\""));
        Assert.False(File.Exists(Path.Combine(_repo, "pwned")));
    }

    [Theory]
    [InlineData("HEAD --output=FILE")]
    [InlineData("--output=FILE")]
    [InlineData("two words \"quoted\" $HOME")]
    public void A_listed_argument_stays_one_literal_argument(string value)
    {
        // As a revision, the whole value is looked up as one name; nothing of it is read as an option.
        var e = Assert.Throws<Exception>(() => Utils.ExecuteGitWithArguments(["rev-parse", "--verify", "--quiet", "--end-of-options", value], _repo));
        // With --quiet git prints no reason for the failure, so the message names the exit code
        // instead.
        Assert.Contains("git exited with code", e.Message);
        Assert.False(File.Exists(Path.Combine(_repo, "FILE")));
        // As a format, it comes back exactly as given.
        Assert.Equal(value, Utils.ExecuteGitWithArguments(["log", "-1", "--format=format:" + value], _repo));
    }

    [Fact]
    public void A_listed_value_with_a_leading_dashes_is_not_taken_as_an_option()
    {
        // "git log --output=FILE" would write FILE; as the value of --grep it is only a search text.
        Assert.Null(Utils.ExecuteGitWithArguments(["log", "--grep", "--output=FILE", "--format=%s"], _repo));
        Assert.False(File.Exists(Path.Combine(_repo, "FILE")));
        // The same log without --grep finds the commit, so the null above means that the search
        // text matched nothing.
        Assert.Equal("first commit", Utils.ExecuteGitWithArguments(["log", "-1", "--format=%s"], _repo));
    }
}
