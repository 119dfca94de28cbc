-- The sample's entry script: a client of the reference game server (./tarn server). LaunchOk shows the Scores card
-- and connects to the server that --game-server (or gameconfig.json's gameServer) names; it enters the game as
-- "Sample" and shows the best-score table of battle 1 the server answers with. Each press of the button reports a
-- result for battle 1, and the server's answer brings the new table. The server gives a new player an identity
-- token, which the sample keeps in its data folder (readable by the player only) and sends on every later enter, as
-- the name "Sample" is the first token's. The socket client's messages come through the event bus, which Update
-- drains once a frame.
local Card = require "Card"

local PANEL = 1                -- the scene's index in scenes/SceneList.json
local PACKAGE = "Scores"
local PLAYER = "Sample"
local BATTLE = 1
-- The server's event numbers and its "done" result; -1 is the client's own "connection lost".
local ENTER_GAME, BATTLE_RESULT, LOST, OK = 1, 6, -1, 1
-- Refusals of an enter: the name is another token's, the token is one the server does not know.
local NAME_TAKEN, UNKNOWN_TOKEN = 5, 6
local TOKEN_FILE = "KV/save/game-server-sample.json"

local Scores = {}
local view, client, token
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

local function loadToken()
  local ok, saved = pcall(TarnCore.ResourceLoad.LoadJson, TOKEN_FILE)
  token = ok and type(saved) == "table" and type(saved.token) == "string" and saved.token or nil
end

local function saveToken(t)
  token = t
  local ok, err = pcall(TarnCore.ResourceLoad.SavePrivateJson, { token = t }, TOKEN_FILE)
  if not ok then log("the identity could not be kept: " .. tostring(err)) end
end

local function enter()
  status = "connected, entering as " .. PLAYER
  if token then
    client:SendClientCall(ENTER_GAME, { "player", PLAYER, "token", token })
  else
    client:SendClientCall(ENTER_GAME, { "player", PLAYER })
  end
end

function Scores.OnConnectStatus(connected)
  if connected then
    enter()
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
    if type(p.token) == "string" then saveToken(p.token) end
    for _, board in ipairs(p.boards or {}) do
      if type(board) == "table" and board.battle == BATTLE then takeTable(board.scores) end
    end
  elseif e == ENTER_GAME and r == UNKNOWN_TOKEN and token then
    -- A server that lost its tables: enter as a new player.
    log("the server does not know this identity, entering as a new player")
    saveToken(nil)
    enter()
  elseif e == ENTER_GAME and r == NAME_TAKEN then
    status = "the name " .. PLAYER .. " belongs to another player"
    log(status)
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
  loadToken()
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
