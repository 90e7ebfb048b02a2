/*
 * Hands JSON texts as UTF-8 bytes straight to PageInput.TryParse, with no browser or server: one
 * theory compares the whole parsed value, the other wants false plus a reason, and an exception
 * fails either.
 */
using System.Text;
using Playcare.Player.Web;

namespace Playcare.Player.Tests;

/// <summary>What the page may send, and everything else refused without a throw.</summary>
public sealed class PageInputTests
{
    /// <summary>
    /// Member order and spaces around tokens don't matter, and a kind sent without a position must
    /// read as 0, 0.
    /// </summary>
    [Theory]
    [InlineData("""{"t":"down","x":10.5,"y":20}""", PageInputKind.Down, 10.5f, 20f)]
    [InlineData("""{"y":2,"x":1,"t":"move"}""", PageInputKind.Move, 1f, 2f)]
    [InlineData("""{"t":"up","x":0,"y":1080}""", PageInputKind.Up, 0f, 1080f)]
    [InlineData("""{"t":"cancel"}""", PageInputKind.Cancel, 0f, 0f)]
    [InlineData(""" { "t" : "back" } """, PageInputKind.Back, 0f, 0f)]
    [InlineData("""{"t":"hidden"}""", PageInputKind.Hidden, 0f, 0f)]
    [InlineData("""{"t":"visible"}""", PageInputKind.Visible, 0f, 0f)]
    [InlineData("""{"t":"adclose"}""", PageInputKind.AdClose, 0f, 0f)]
    [InlineData("""{"t":"adclick"}""", PageInputKind.AdClick, 0f, 0f)]
    [InlineData("""{"t":"bannertap"}""", PageInputKind.BannerTap, 0f, 0f)]
    public void The_page_messages_are_read(string json, PageInputKind kind, float x, float y)
    {
        Assert.True(PageInput.TryParse(Encoding.UTF8.GetBytes(json), out var input, out var problem), problem);
        // Compared without tolerance, so the rows use coordinates a float holds exactly, such as
        // 10.5.
        Assert.Equal(new PageInput(kind, x, y), input);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("\"down\"")]
    [InlineData("""{"t":"down"}""")]
    [InlineData("""{"t":"down","x":1,"y":null}""")]
    [InlineData("""{"t":"down","x":1e300,"y":1}""")]
    [InlineData("""{"t":"DOWN"}""")]
    [InlineData("""{"t":1}""")]
    [InlineData("""{"x":1,"y":1}""")]
    [InlineData("""{"t":"back","t2":"back"}""")]
    [InlineData("""{"t":"back","x":{"deep":[1]}}""")]
    [InlineData("""{"t":"back"}x""")]
    [InlineData("""{"t":"back\""")]
    [InlineData("""{"t":"back",}""")]
    [InlineData("""{"t":"\ud800"}""")]
    [InlineData("""{"t":"back\udc00"}""")]
    [InlineData("""{"\ud800":1,"t":"back"}""")]
    [InlineData("""{"t":"back","\udfff":1}""")]
    public void Anything_else_is_refused_with_a_reason(string json)
    {
        Assert.False(PageInput.TryParse(Encoding.UTF8.GetBytes(json), out _, out var problem));
        // Only the reason's presence is checked, so its wording may change.
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
