-- The sample's entry script: a client of the reference game server (./tarn server). LaunchOk shows the Scores card
-- and connects to the server that --game-server (or gameconfig.json's gameServer) names; it enters the game as
-- "Sample" and shows the best-score table of battle 1 the server answers with. Each press of the button reports a
-- result for battle 1, and the server's answer brings the new table. The socket client's messages come through
-- the event bus, which Update drains once a frame.
local Card = require "Card"

local PANEL = 1                -- the scene's index in scenes/SceneList.json
local PACKAGE = "Scores"
local PLAYER = "Sample"
local BATTLE = 1
-- The server's event numbers and its "done" result; -1 is the client's own "connection lost".
local ENTER_GAME, BATTLE_RESULT, LOST, OK = 1, 6, -1, 1

local Scores = {}
local view, client
local status = "not connected"
local rows = {}
local reports = 0

local function log(text)
  TarnCore.LogUtil.Log("game-server: " .. text)
end

local function refresh()
  if not view then return end
  view:GetChild("Txt_Status").Text = status
  local lines = {}
  for i, row in ipairs(rows) do
    lines[#lines + 1] = i .. ".  " .. row.player .. "   " .. row.score .. "   " .. string.rep("★", row.stars)
  end
  view:GetChild("Txt_Rows").Text = #lines > 0 and table.concat(lines, "\n") or "no scores yet"
end

-- The answer's table of battle 1, kept as rows of { player, score, stars }, best first as the server sends them.
local function takeTable(scores)
  rows = {}
  for _, s in ipairs(scores or {}) do
    if type(s) == "table" and type(s.player) == "string" and math.type(s.score) == "integer" then
      rows[#rows + 1] = { player = s.player, score = s.score, stars = math.type(s.stars) == "integer" and s.stars or 0 }
    end
  end
  log("table of battle " .. BATTLE .. ": " .. #rows .. " rows" .. (rows[1] and (", best " .. rows[1].player .. " " .. rows[1].score) or ""))
end

function Scores.OnConnectStatus(connected)
  if connected then
    status = "connected, entering as " .. PLAYER
    client:SendClientCall(ENTER_GAME, { "player", PLAYER })
  else
    status = "the game server cannot be reached"
    log(status)
  end
  refresh()
end

function Scores.OnServerMessage(e, r, p)
  if e == LOST then
    status = "the connection was lost"
    log(status)
  elseif e == ENTER_GAME and r == OK and type(p) == "table" then
    status = "online as " .. PLAYER
    log("entered the game as " .. PLAYER)
    for _, board in ipairs(p.boards or {}) do
      if type(board) == "table" and board.battle == BATTLE then takeTable(board.scores) end
    end
  elseif e == BATTLE_RESULT and r == OK and type(p) == "table" then
    log("result reported: best " .. tostring(p.best) .. ", rank " .. tostring(p.rank))
    takeTable(p.scores)
  else
    log("the server answered event " .. tostring(e) .. " with result " .. tostring(r))
  end
  refresh()
end

local function report()
  reports = reports + 1
  local score = 100 * reports
  client:SendClientCall(BATTLE_RESULT, { "battle", BATTLE, "score", score, "stars", math.min(reports, 3) })
  log("reporting a score of " .. score)
end

local function connect()
  local address = InstanceManager.Url:GetGameServer()
  local host, port = address:match("^%[?([^%]]-)%]?:(%d+)$")
  port = math.tointeger(tonumber(port))
  if not host or host == "" or not port then
    status = "no game server: start with --game-server HOST:PORT"
    log(status)
    return
  end
  view:GetChild("Txt_Hint").Text = "server " .. address
  status = "connecting to " .. address
  client = TarnCore.MinaClient.app or TarnCore.MinaClient.New()
  TarnCore.Event.registerOut("onConnectStatus", Scores, "OnConnectStatus")
  TarnCore.Event.registerOut("onEventBackFromServer", Scores, "OnServerMessage")
  client:ConnectServer(host, port)
end

function Main()
  log("Main.lua is running")
end

Card.LaunchWithPackage(PACKAGE)

function LaunchOk()
  InstanceManager.Level:LoadLevel(PANEL, nil, function()
    view = Card.Show(PACKAGE, "ScoresView")
    view:GetChild("Btn_Report").OnClick:Set(function() if client then report() end end)
    connect()
    refresh()
    log("the card is up")
  end)
end

function Update()
  TarnCore.Event.processOutEvents()
end
